/*
 * Wraps a Uid so an entity can carry it as a component.
 */
namespace Inkguard.Game.World;

/// <summary>The entity's id.</summary>
public struct UIdComponent
{
    public Uid Value;

    public override readonly string ToString() => Value.ToString();
}
