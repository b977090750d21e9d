namespace Inkguard.Engine.Navigation;

public enum NavObstacleShape
{
    Box,
    /// <summary>Upright in the world whatever the object's rotation.</summary>
    Cylinder,
}
