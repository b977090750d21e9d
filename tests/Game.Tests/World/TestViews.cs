/*
 * Supplies the views and the event that the world tests link and react to. Two views are bare
 * types that differ only as type arguments, while the third records the state of its entity at
 * each linking step.
 */
using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.World;

public class CoinTestView : LinkableView;

public class EnemyTestView : LinkableView;

/// <summary>Notes what its entity already carried when it was linked, and what it created afterwards.</summary>
public sealed class ResettableTestView : LinkableView, IReinitializable, IMonoLinkCreator
{
    public List<string> Seen = new();
    public int Resets;

    /// <summary>
    /// The base call comes first, so that the view is linked before its components are noted; World
    /// must already be set.
    /// </summary>
    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        var w = World!;
        Seen.Add($"link uid={w.Has<UIdComponent>(entity)} typed={w.Has<MonoLinkComponent<ResettableTestView>>(entity)} " +
                 $"untyped={w.Has<LinkComponent>(entity)} event={w.Has<EventAddComponent<MonoLinkComponent<ResettableTestView>>>(entity)} " +
                 $"reinit={w.Has<ReinitializableComponent>(entity)}");
    }

    public void CreateLinks(EcsWorld world) => Seen.Add($"create links, entity linked={!Entity.IsNull}");

    public void Reinitialize() => Resets++;
}

public struct TestEvent
{
    /// <summary>
    /// Tells events apart in the journals, and its parity decides which ones a filtering system
    /// handles.
    /// </summary>
    public int Value;
}
