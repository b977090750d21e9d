namespace Inkguard.Game.World;

/// <summary>Present when the view resets itself on level restart; the restart walks these.</summary>
public struct ReinitializableComponent
{
    public IReinitializable Value;
}
