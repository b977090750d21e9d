using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// A gate across the road with two doors, each standing for a choice. Walking through either door
/// closes both, so a gate gives one choice per run. A restart opens it again: the objects that answer
/// its choice are back at their level-start state then, and the replayed run needs its choice too.
/// </summary>
public sealed class GateView : LinkableView, IReinitializable
{
    [SerializeField] private EGameChoice LeftGate;
    [SerializeField] private EGameChoice RightGate;

    /// <summary>The left doorway (a trigger).</summary>
    public Collider? LeftGateCollider;

    /// <summary>The right doorway (a trigger).</summary>
    public Collider? RightGateCollider;

    /// <summary>Sets the doors' choices of a gate built in code (levels store them with the gate).</summary>
    public void SetChoices(EGameChoice left, EGameChoice right)
    {
        LeftGate = left;
        RightGate = right;
    }

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        ref var gate = ref World!.Add<GateComponent>(entity);
        gate.LeftGate = LeftGate;
        gate.RightGate = RightGate;
    }

    /// <summary>Closes both doors, whichever was walked through.</summary>
    public void OnGateEnter(ESide side) => SetOpen(false);

    public void Reinitialize() => SetOpen(true);

    private void SetOpen(bool open)
    {
        if (LeftGateCollider is not null) LeftGateCollider.Enabled = open;
        if (RightGateCollider is not null) RightGateCollider.Enabled = open;
    }
}
