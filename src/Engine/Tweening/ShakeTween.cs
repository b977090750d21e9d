using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tweening;

/// <summary>
/// Jiggles a transform's local position around where it was at the start, dying down to nothing,
/// and leaves it exactly there at the end. The wobble is a fixed function of time (no random draws).
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly float _vibrato;
    private Vector3 _start;

    public ShakeTween(TweenManager manager, Transform transform, Vector3 strength, float duration, float vibrato)
        : base(manager, transform, duration, Ease.Linear)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = vibrato;
    }

    private protected override void Begin() => _start = _transform.LocalPosition;

    private protected override void Render(float eased)
    {
        float fade = 1f - Math.Clamp(eased, 0f, 1f);
        float phase = eased * Duration * _vibrato * MathF.Tau;
        var wobble = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1.1f), MathF.Sin(phase * 0.71f + 2.3f));
        _transform.LocalPosition = _start + wobble * _strength * fade;
    }

    private protected override void OnRewind() => _transform.LocalPosition = _start;
}
