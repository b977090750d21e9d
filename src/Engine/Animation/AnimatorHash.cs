namespace Inkguard.Engine.Animation;

/// <summary>
/// The stable id of a parameter or state name (FNV-1a over the name's characters). Game code
/// computes ids once and passes them instead of strings on hot paths.
/// </summary>
public static class AnimatorHash
{
    public static int Of(string name) => Of(name.AsSpan());

    public static int Of(ReadOnlySpan<char> name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ (byte)c) * 16777619;
                hash = (hash ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)hash;
        }
    }
}
