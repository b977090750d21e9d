namespace Inkguard.Game.World;

/// <summary>The character's state in the world; its entity is the one that carries this.</summary>
public struct PlayerComponent
{
    /// <summary>Hit points left; a catch by an enemy takes one.</summary>
    public int HP;

    /// <summary>Set by road obstacles when they hurt the character.</summary>
    public float InjuredTimer;
}
