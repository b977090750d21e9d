using Inkguard.Ecs;
using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

/// <summary>
/// Base of every scene component that takes part in the game's logic: it gets one entity, and the
/// link runs both ways (the entity carries the view, the view remembers its entity).
/// </summary>
public abstract class LinkableView : Component, ILinkable
{
    /// <summary>The linked entity; the null entity until linked.</summary>
    [NonSerialized]
    public EcsEntity Entity;

    /// <summary>
    /// The world of the linked entity, set by the linking just before <see cref="Link"/>, so that a view
    /// can add components of its own to its entity; null until linked.
    /// </summary>
    [NonSerialized]
    public EcsWorld? World;

    public int Hash => Transform.GetHashCode();

    public int EngineInstanceId => GameObject.InstanceId;

    /// <summary>Remembers the entity. Views that add components of their own call this first.</summary>
    public virtual void Link(EcsEntity entity) => Entity = entity;

    /// <summary>Destroys the whole scene object that carries the view, not only the view.</summary>
    public virtual void Destroy() => GameObject.Destroy();
}
