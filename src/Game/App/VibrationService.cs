/*
 * Passes vibration requests to the static Vibration bridge, using the runtime that the
 * constructors take from the container or receive directly.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>Short vibrations, skipped when the player has switched vibration off.</summary>
public sealed class VibrationService : IVibrationService, IInitializable
{
    private readonly Runtime _runtime;

    public VibrationService(DiContainer container)
        : this(container.Runtime)
    {
    }

    internal VibrationService(Runtime runtime)
    {
        _runtime = runtime;
    }

    public void Initialize()
    {
    }

    public void Vibrate(ValueGameData playerData, long milliseconds)
    {
        // The switch is read from the caller's data on every call, not cached, so a change applies
        // from the next request.
        if (!playerData.DisabledVibration) Vibration.Vibrate(_runtime, milliseconds);
    }
}
