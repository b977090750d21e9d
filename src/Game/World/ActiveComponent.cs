namespace Inkguard.Game.World;

/// <summary>Marks the active stage entity and the active spawners.</summary>
public struct ActiveComponent
{
}
