using Inkguard.Game.Persistence;

namespace Inkguard.Game.World;

/// <summary>Brief device vibrations that honour the player's switch.</summary>
public interface IVibrationService
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> unless <paramref name="playerData"/> has vibration switched off.</summary>
    void Vibrate(ValueGameData playerData, long milliseconds);
}
