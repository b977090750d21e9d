using Inkguard.Game.World;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>A fixed saw: its trigger collider is the blade, and every living enemy that runs into it dies.</summary>
public sealed class SawView : LinkableView
{
}
