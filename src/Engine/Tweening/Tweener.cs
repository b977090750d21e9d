namespace Inkguard.Engine.Tweening;

/// <summary>
/// Moves a value from where it is when the tween starts (after its delay) to an end value,
/// through a getter and a setter, so it can drive any property of any object.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private T _start;
    private bool _hasStart;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> interpolate, object? target)
        : base(manager, target, duration, manager.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _interpolate = interpolate;
        EndValue = end;
    }

    public T EndValue { get; }
    /// <summary>The value it started from (known once it has started, or set by <see cref="From"/>).</summary>
    public T StartValue => _start;

    /// <summary>Starts from <paramref name="start"/> instead of the value the target has when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        if (HasBegun) throw new InvalidOperationException("The tween has already started.");
        _start = start;
        _hasStart = true;
        return this;
    }

    private protected override void Begin()
    {
        if (!_hasStart) _start = _getter();
    }

    private protected override void Render(float eased) => _setter(_interpolate(_start, EndValue, eased));

    private protected override void OnRewind() => _setter(_start);
}
