namespace Inkguard.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>The start is not on the walkable surface; the path has no corners.</summary>
    Invalid,
}
