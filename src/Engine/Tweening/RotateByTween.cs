using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tweening;

/// <summary>
/// Turns a transform by Euler angles (degrees) on top of its rotation at the start, so a turn of
/// 360° is a full turn rather than no turn at all.
/// </summary>
internal sealed class RotateByTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _degrees;
    private readonly bool _worldAxes;
    private Quaternion _start;

    public RotateByTween(TweenManager manager, Transform transform, Vector3 degrees, float duration, bool worldAxes)
        : base(manager, transform, duration, manager.DefaultEase)
    {
        _transform = transform;
        _degrees = degrees;
        _worldAxes = worldAxes;
    }

    private protected override void Begin() => _start = _worldAxes ? _transform.Rotation : _transform.LocalRotation;

    private protected override void Render(float eased)
    {
        var turn = MathEx.Euler(_degrees * eased);
        if (_worldAxes) _transform.Rotation = turn * _start;
        else _transform.LocalRotation = _start * turn;
    }

    private protected override void OnRewind()
    {
        if (_worldAxes) _transform.Rotation = _start;
        else _transform.LocalRotation = _start;
    }
}
