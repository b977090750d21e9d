namespace Inkguard.Game.World;

/// <summary>A view that puts its object back into its level-start state when the level restarts.</summary>
public interface IReinitializable
{
    void Reinitialize();
}
