using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tweening;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// A spinning coin. A restart puts its model back as it was at level start (place, size, parent,
/// trigger, visibility) and spins it again, with exactly one spin running however often it restarts.
/// </summary>
public sealed class CoinView : LinkableView, IReinitializable
{
    private static readonly Vector3 FullTurn = new(0, 360, 0);

    /// <summary>The spinning model.</summary>
    public Transform? View;

    /// <summary>The model's normal parent.</summary>
    public Transform? ViewContainer;

    /// <summary>Seconds per full turn.</summary>
    [SerializeField] private float rotationSpeed = 2f;

    [SerializeField] private Collider? TriggerCollider;

    private Vector3 initialPosition;
    private Vector3 initialScale = Vector3.One;

    /// <summary>Sets up a coin built in code (levels store these with the coin).</summary>
    public void SetUp(float secondsPerTurn, Collider? trigger)
    {
        rotationSpeed = secondsPerTurn;
        TriggerCollider = trigger;
    }

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        if (View is null)
        {
            LevelDataError.Report(this, $"it has no {nameof(View)} to spin.");
            return;
        }
        if (!(rotationSpeed > 0))
        {
            LevelDataError.Report(this, $"{nameof(rotationSpeed)} is {rotationSpeed}; it must be more than 0 seconds per turn, so the coin does not spin.");
        }
        initialPosition = View.Position;
        initialScale = View.LocalScale;
        Spin();
    }

    public void Reinitialize()
    {
        if (View is not null) View.Position = initialPosition;
        GameObject.SetActive(true);
        if (TriggerCollider is not null) TriggerCollider.Enabled = true;
        if (View is null) return;
        View.SetParent(ViewContainer, worldPositionStays: true);
        View.LocalScale = initialScale;
        Spin();
    }

    private void Spin()
    {
        Runtime.Tweens().Kill(View!);
        if (!(rotationSpeed > 0)) return;
        View!.TweenRotateBy(FullTurn, rotationSpeed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
