namespace Inkguard.Game.World;

/// <summary>A view that plays its own death (an enemy falls and stops taking part in physics and navigation).</summary>
public interface IDeathView
{
    void OnDeath();
}
