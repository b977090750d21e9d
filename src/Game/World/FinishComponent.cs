namespace Inkguard.Game.World;

/// <summary>Marks the finish's entity (added when the finish is linked), so the character can head for it without naming the finish's view.</summary>
public struct FinishComponent
{
}
