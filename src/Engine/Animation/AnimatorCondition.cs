namespace Inkguard.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition; all of a transition's conditions must hold.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold)
{
    /// <summary>Whether the condition holds for the parameter values (indexed like the controller's parameters).</summary>
    public bool Holds(ReadOnlySpan<float> values)
    {
        float v = values[Parameter];
        return Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > Threshold,
            AnimatorConditionMode.Less => v < Threshold,
            AnimatorConditionMode.Equals => v == Threshold,
            _ => v != Threshold,
        };
    }
}
