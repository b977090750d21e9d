namespace Inkguard.Engine.Core;

/// <summary>
/// A list of components that get one kind of per-frame call. Removal leaves a hole that is
/// closed after the walk, so components may enable and disable others while it runs.
/// </summary>
internal sealed class ComponentSchedule
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;

    public ComponentSchedule(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if (_getSlot(component) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _setSlot(component, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        int slot = _getSlot(component);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(component, -1);
        _holes++;
        // Holes are closed after the next walk, so switching off many objects at once stays linear.
        if (_walking == 0 && _holes > 256 && _holes * 2 > _count) Compact();
    }

    /// <summary>Calls <paramref name="action"/> for each component that was in the list when the walk began and is still in it.</summary>
    public void Walk(Action<Component> action)
    {
        _walking++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is not null) action(c);
            }
        }
        finally
        {
            if (--_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c is null) continue;
            _items[write] = c;
            _setSlot(c, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) _setSlot(c, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
