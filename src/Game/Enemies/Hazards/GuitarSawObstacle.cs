using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Tweening;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>
/// A saw that swings from side to side for ever: from x0 − Amplitude/2 to x0 + Amplitude/2 and back,
/// Speed seconds each way, started when it is linked (a restart does not reset it).
/// </summary>
public sealed class GuitarSawObstacle : ObstacleView
{
    /// <summary>Width of the swing, in the moving part's local X units.</summary>
    public float Amplitude;

    /// <summary>Seconds for one sweep from one side to the other.</summary>
    public float Speed;

    /// <summary>The part that swings.</summary>
    public Transform? MoveTransform;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        var t = MoveTransform;
        if (t is null) return;
        float x0 = t.LocalPosition.X;
        float left = x0 - Amplitude * 0.5f, right = x0 + Amplitude * 0.5f;
        var p = t.LocalPosition;
        t.LocalPosition = new System.Numerics.Vector3(left, p.Y, p.Z);
        Runtime.Tweens().Sequence(t)
            .Append(t.TweenLocalMoveX(right, Speed).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(left, Speed).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetEase(Ease.Linear);
    }
}
