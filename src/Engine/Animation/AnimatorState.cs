namespace Inkguard.Engine.Animation;

/// <summary>
/// A state of a layer: a clip (or variants of it chosen by a float parameter), a speed, a loop
/// flag and the transitions that leave it. A state without a clip holds the rest pose.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string layerName)
    {
        Name = name;
        NameHash = AnimatorHash.Of(name);
        FullPathHash = AnimatorHash.Of(layerName + "." + name);
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Id of "Layer Name.State Name".</summary>
    public int FullPathHash { get; }

    /// <summary>The clip, or the variants; empty for a state that only holds the rest pose.</summary>
    public AnimationClip[] Clips { get; internal set; } = [];
    /// <summary>Index of the float parameter whose rounded value picks the variant, or −1.</summary>
    public int VariantParameter { get; internal set; } = -1;
    public float Speed { get; internal set; } = 1;
    /// <summary>Index of a float parameter that multiplies the speed, or −1.</summary>
    public int SpeedParameter { get; internal set; } = -1;
    public bool Loop { get; internal set; }
    public AnimatorTransition[] Transitions { get; internal set; } = [];

    /// <summary>The clip for the current parameter values: the variant nearest the parameter, clamped to the list.</summary>
    public AnimationClip? ClipFor(ReadOnlySpan<float> parameters)
    {
        var clips = Clips;
        if (clips.Length == 0) return null;
        if (clips.Length == 1 || VariantParameter < 0) return clips[0];
        float v = parameters[VariantParameter];
        int index = float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0, clips.Length - 1), MidpointRounding.AwayFromZero);
        return clips[index];
    }

    public override string ToString() => Name;
}

/// <summary>A way out of a state (or out of any state): conditions, exit time and a blend duration.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int destination, AnimatorCondition[] conditions)
    {
        Destination = destination;
        Conditions = conditions;
    }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Destination { get; }
    public AnimatorCondition[] Conditions { get; }
    public bool HasExitTime { get; internal set; }
    /// <summary>Normalized time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; internal set; } = 1;
    /// <summary>Seconds of blending from the source into the destination.</summary>
    public float Duration { get; internal set; }
    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; internal set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; internal set; }
}

/// <summary>A layer: a state machine of its own, blended over the layers below by its weight.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name)
    {
        Name = name;
        NameHash = AnimatorHash.Of(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorState[] States { get; internal set; } = [];
    public AnimatorTransition[] AnyStateTransitions { get; internal set; } = [];
    public int DefaultState { get; internal set; }
    public float DefaultWeight { get; internal set; } = 1;
    /// <summary>Whether the animator asks its object's components for hand and foot targets after this layer.</summary>
    public bool IKPass { get; internal set; }

    /// <summary>Index of the state with this short name or full path hash, or −1.</summary>
    public int FindState(int hash)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].NameHash == hash || States[i].FullPathHash == hash) return i;
        return -1;
    }

    public override string ToString() => Name;
}
