namespace Inkguard.Game.World;

/// <summary>The entity's character is dead: dead enemies are no longer steered or counted as alive.</summary>
public struct DeathComponent
{
}
