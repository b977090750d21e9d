namespace Inkguard.Engine.Animation;

/// <summary>What a layer of an animator plays: the state, how far into it, how long it is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>The state's name ("" when there is no state, as for the next state outside a transition).</summary>
    public string Name => _state?.Name ?? "";
    public int ShortNameHash => _state?.NameHash ?? 0;
    /// <summary>Id of "Layer Name.State Name".</summary>
    public int FullPathHash => _state?.FullPathHash ?? 0;
    /// <summary>Time in the state in lengths of its clip: the whole part counts the loops played.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of the state's clip (1 for a state without one).</summary>
    public float Length { get; }
    /// <summary>The state's speed with its speed parameter applied.</summary>
    public float Speed { get; }
    public bool Loop => _state?.Loop ?? false;

    /// <summary>Whether the state is named <paramref name="name"/> (a short name, or "Layer Name.State Name").</summary>
    public bool IsName(string name)
    {
        if (_state is null) return false;
        int hash = AnimatorHash.Of(name);
        return hash == _state.NameHash || hash == _state.FullPathHash;
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
