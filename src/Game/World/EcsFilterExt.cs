using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;

namespace Inkguard.Game.World;

public static class EcsFilterExt
{
    /// <summary>
    /// Finds, in filter order, the entity whose linked view sits on <paramref name="go"/>. Works for every
    /// filter whose first type is <c>MonoLinkComponent&lt;T&gt;</c>, whatever else it includes or excludes:
    /// a dead enemy is not found among the living ones. On a miss the entity is the null entity.
    /// </summary>
    public static bool TryGetLinkOf<T>(this EcsFilter<MonoLinkComponent<T>> filter, GameObject? go, out EcsEntity entity)
        where T : class, ILinkable =>
        TryFind(filter, go, static link => link.View, out entity);

    /// <summary>
    /// The same look-up for a collider one level below its view, as the character's colliders are:
    /// the collider's parent is looked up, and a collider without one finds nothing.
    /// </summary>
    public static bool TryGetLinkOfParent<T>(this EcsFilter<MonoLinkComponent<T>> filter, Collider other, out EcsEntity entity)
        where T : class, ILinkable =>
        filter.TryGetLinkOf(other.Transform.Parent?.GameObject, out entity);

    /// <summary>
    /// The same look-up for filters led by the untyped link, so that a folder can find, say, a living
    /// enemy or the character by its scene object without naming the view's type.
    /// </summary>
    public static bool TryGetLinkOf(this EcsFilter<LinkComponent> filter, GameObject? go, out EcsEntity entity) =>
        TryFind(filter, go, static link => link.View, out entity);

    // One loop for both link kinds; the view getters are static lambdas, so a look-up allocates nothing.
    private static bool TryFind<TLink>(EcsFilter<TLink> filter, GameObject? go, Func<TLink, ILinkable> viewOf, out EcsEntity entity)
        where TLink : struct
    {
        // Only a view's own object can match: an object without one (the road an obstacle lands on) is a
        // miss without walking the filter.
        if (go is not null && CarriesView(go))
        {
            int id = go.InstanceId;
            for (int i = 0; i < filter.Count; i++)
            {
                if (viewOf(filter.Get1(i)).EngineInstanceId != id) continue;
                entity = filter.GetEntity(i);
                return true;
            }
        }
        entity = EcsEntity.Null;
        return false;
    }

    private static bool CarriesView(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LinkableView) return true;
        return false;
    }
}
