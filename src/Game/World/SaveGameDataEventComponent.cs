namespace Inkguard.Game.World;

/// <summary>A save request: create an entity with this component and the record is written in this frame's save step.</summary>
public struct SaveGameDataEventComponent
{
}
