namespace Inkguard.Game.World;

/// <summary>The character's hit points; the character view adds it when linked.</summary>
public struct PlayerComponent
{
    /// <summary>Hit points left: set to the view's start value when linked and at restart, lowered by each catch.</summary>
    public int HP;

    /// <summary>Set by road obstacles; nothing reads it.</summary>
    public float InjuredTimer;
}
