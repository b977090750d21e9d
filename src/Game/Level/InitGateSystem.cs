using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Player;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Level;

/// <summary>
/// Watches each gate's two doorways. When the character walks through one, its entity gets the
/// door's choice as a <see cref="ChoiceMadeEvent"/>, the gate closes and the character beams.
/// The character's colliders sit one level below its view, so the entering collider's parent is
/// what is looked up.
/// </summary>
public sealed class InitGateSystem : InitMonoEntitySystem<GateView>
{
    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _player = null!;

    protected override void Init(EcsEntity viewEntity, GateView view)
    {
        Watch(viewEntity, view, view.LeftGateCollider, ESide.Left);
        // A scene object reports every trigger of its own as one: two doorways on one object could not be told apart.
        if (view.LeftGateCollider is { } left && view.RightGateCollider is { } right && left.GameObject == right.GameObject)
        {
            LevelDataError.Report(view, $"both doors' colliders are on \"{left.Transform.HierarchyPath}\"; each door needs an object of its own, so only the left door counts.");
            return;
        }
        Watch(viewEntity, view, view.RightGateCollider, ESide.Right);
    }

    private void Watch(EcsEntity gateEntity, GateView view, Collider? door, ESide side)
    {
        if (door is null)
        {
            LevelDataError.Report(view, $"the {(side == ESide.Left ? "left" : "right")} door has no collider ({(side == ESide.Left ? nameof(GateView.LeftGateCollider) : nameof(GateView.RightGateCollider))}); nobody can pass it.");
            return;
        }
        door.OnTriggerEnterAsObservable()
            .Subscribe(other => OnEnter(gateEntity, view, door, side, other))
            .AddTo(view);
    }

    private void OnEnter(EcsEntity gateEntity, GateView view, Collider door, ESide side, Collider other)
    {
        // Both doorways may report in the same physics step; the first closes the gate for both.
        if (!door.Enabled) return;
        if (!_player.TryGetLinkOfParent(other, out var character)) return;

        var world = _player.World;
        if (!world.IsAlive(gateEntity)) return;
        var gate = world.Get<GateComponent>(gateEntity);
        world.GetOrAdd<ChoiceMadeEvent>(character).Choice = side == ESide.Left ? gate.LeftGate : gate.RightGate;
        view.OnGateEnter(side);
        world.Get<MonoLinkComponent<PlayerView>>(character).View.DoBeam();
    }
}
