namespace Inkguard.Game.World;

/// <summary>A view that can die: it plays its death and stops taking part (an enemy falls and stays where it fell).</summary>
public interface IDeathView
{
    void OnDeath();
}
