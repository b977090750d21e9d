namespace Inkguard.Engine.Core;

/// <summary>
/// Removal from a list whose items know their own index: the last item takes the removed one's place,
/// so a removal costs the same however long the list is, and the moved item is told its new index.
/// </summary>
internal static class SwapRemoveExtensions
{
    /// <param name="setIndex">Tells the item that moved into <paramref name="index"/> its new index; a static lambda, so nothing is allocated.</param>
    public static void SwapRemoveAt<T>(this List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }
}
