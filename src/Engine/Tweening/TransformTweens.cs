using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        t.Runtime.Tweens().To(() => t.Position, v => t.Position = v, to, duration, t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, to, duration, t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, to, duration, t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, to, duration, t);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion to, float duration) =>
        t.Runtime.Tweens().To(() => t.Rotation, q => t.Rotation = q, to, duration, t);

    /// <summary>Turns to a local rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalRotation, q => t.LocalRotation = q, to, duration, t);

    /// <summary>Turns to local Euler angles (degrees) along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 toEulerDegrees, float duration) =>
        t.TweenLocalRotate(MathEx.Euler(toEulerDegrees), duration);

    /// <summary>Turns by Euler angles (degrees) about the world axes, or the local ones; 360° is a full turn.</summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 degrees, float duration, bool worldAxes = true) =>
        t.Runtime.Tweens().Register(new RotateByTween(t.Runtime.Tweens(), t, degrees, duration, worldAxes));

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        t.Runtime.Tweens().To(() => t.LocalScale, s => t.LocalScale = s, to, duration, t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) =>
        t.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> on each axis, <paramref name="vibrato"/>
    /// wobbles a second, dying down and ending where it started (a camera shake).
    /// </summary>
    public static Tween TweenShakeLocalPosition(this Transform t, float duration, Vector3 strength, float vibrato = 10f)
    {
        if (float.IsNaN(vibrato) || vibrato <= 0) throw new ArgumentOutOfRangeException(nameof(vibrato));
        return t.Runtime.Tweens().Register(new ShakeTween(t.Runtime.Tweens(), t, strength, duration, vibrato));
    }
}
