namespace Inkguard.Engine.Tweening;

/// <summary>
/// Tweens on one timeline: appended one after another, joined to run alongside the last one, or
/// inserted at a time. A tween in a sequence takes its start values when the timeline reaches it,
/// so a move appended after another move starts where the first one ended. The sequence's own
/// ease bends its whole timeline; it is linear unless set, leaving each tween its own ease.
/// Build a sequence in the frame it is made, before it starts playing.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastStart;
    private double _end;
    private double _time;

    internal Sequence(TweenManager manager, object? target) : base(manager, target, 0f, Ease.Linear) { }

    public int Count => _items.Count;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(_end, tween);

    /// <summary>Adds <paramref name="tween"/> to start with the tween added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="seconds"/> into the sequence.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        return Add(seconds, tween);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        ThrowIfStarted();
        _end += seconds;
        Duration = (float)_end;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => Add(_end, new CallbackTween(Manager, action));

    /// <summary>Runs <paramref name="action"/> when the timeline reaches <paramref name="seconds"/>.</summary>
    public Sequence InsertCallback(float seconds, Action action) => Insert(seconds, new CallbackTween(Manager, action));

    private Sequence Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (!ReferenceEquals(tween.Manager, Manager)) throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.IsActive || tween.HasBegun) throw new ArgumentException("Only a tween that has not started yet can join a sequence.", nameof(tween));
        if (double.IsInfinity(tween.TotalDuration)) throw new ArgumentException("A tween that loops for ever cannot be part of a sequence.", nameof(tween));
        tween.Parent = this;
        _items.Add(new Item(start, tween));
        _lastStart = start;
        _end = Math.Max(_end, start + tween.TotalDuration);
        Duration = (float)_end;
        return this;
    }

    private void ThrowIfStarted()
    {
        if (HasBegun) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (!IsActive) throw new InvalidOperationException("The sequence was killed.");
    }

    private protected override void Begin() { }

    private protected override void Render(float eased)
    {
        // On the double timeline: Duration is its float copy, which may round below the start of
        // what was appended last, and the end callback would never be reached.
        double time = eased >= 1f - 1e-6f ? _end : Math.Max(eased, 0f) * _end;
        if (time < _time)
        {
            // Going back (a yoyo loop): what lies ahead of the new time returns to its start, latest first.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Start > time) item.Tween.Rewind();
                else if (item.Start + item.Tween.TotalDuration > time) item.Tween.Unfinish();
            }
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start <= time && !item.Tween.IsComplete) item.Tween.Goto(time - item.Start);
        }
        _time = time;
    }

    private protected override void OnRewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.Rewind();
        _time = 0;
    }

    internal override bool TargetGone()
    {
        if (base.TargetGone()) return true;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Tween.TargetGone()) return true;
        return false;
    }

    internal override bool Matches(object target)
    {
        if (base.Matches(target)) return true;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Tween.Matches(target)) return true;
        return false;
    }

    private readonly record struct Item(double Start, Tween Tween);
}
