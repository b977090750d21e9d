namespace Inkguard.Game.World;

/// <summary>Untyped link to the same view as the entity's typed link; removal works on it.</summary>
public struct LinkComponent
{
    public ILinkable View;
}
