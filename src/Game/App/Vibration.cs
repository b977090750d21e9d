using Inkguard.Engine.Core;

namespace Inkguard.Game.App;

/// <summary>
/// The bridge to the device's vibrator. On the desktop there is none to hold: the vibrator is a short
/// shake of the main camera, made once per runtime on first use and reused after.
/// </summary>
public static class Vibration
{
    public static void Vibrate(Runtime runtime, long milliseconds) => runtime.Module<CameraShakeVibrator>().Vibrate(milliseconds);
}
