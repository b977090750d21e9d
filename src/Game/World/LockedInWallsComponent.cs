namespace Inkguard.Game.World;

/// <summary>The enemy's last planned route does not reach its goal: it may break through drawn elements.</summary>
public struct LockedInWallsComponent
{
}
