namespace Inkguard.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>A named value a controller's transitions and states read.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Name = name;
        Hash = AnimatorHash.Of(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Floats and ints as they are; bools and triggers as 0 or 1.</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Name} ({Type})";
}
