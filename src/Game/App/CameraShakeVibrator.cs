using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Tweening;

namespace Inkguard.Game.App;

/// <summary>
/// The desktop's vibrator: shakes the main camera for the requested time. A vibration of a few
/// milliseconds would last less than one frame and not be seen, so a shake lasts a few frames at
/// least; a new shake first settles the one still running, so the camera always comes back to rest.
/// </summary>
public sealed class CameraShakeVibrator : IRuntimeModule
{
    /// <summary>The shortest shake: about seven frames at 60 per second.</summary>
    public const float MinimumSeconds = 0.12f;

    /// <summary>How far the camera moves at most, in metres on each axis.</summary>
    public static readonly Vector3 Strength = new(0.12f, 0.12f, 0.04f);

    private Runtime _runtime = null!;

    /// <summary>Shakes made so far (for tools and tests).</summary>
    public int Count { get; private set; }

    /// <summary>Length of the last shake in seconds.</summary>
    public float LastDuration { get; private set; }

    public void Attach(Runtime runtime) => _runtime = runtime;

    public void Vibrate(long milliseconds)
    {
        Count++;
        LastDuration = Math.Max(milliseconds / 1000f, MinimumSeconds);
        var camera = _runtime.Module<RenderRegistry>().MainCamera;
        if (camera is null) return;
        var tweens = _runtime.Tweens();
        tweens.Complete(camera.Transform);
        // Real time: a loss may come with the game slowed or paused.
        camera.Transform.TweenShakeLocalPosition(LastDuration, Strength, vibrato: 30f).SetUnscaled();
    }
}
