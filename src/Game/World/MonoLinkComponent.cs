namespace Inkguard.Game.World;

/// <summary>Typed link from an entity to its view: a filter over it yields the entities of that kind of view.</summary>
public struct MonoLinkComponent<T> where T : class, ILinkable
{
    public T View;
}
