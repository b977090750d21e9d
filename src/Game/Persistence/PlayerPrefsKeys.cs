namespace Inkguard.Game.Persistence;

/// <summary>The preference keys the game uses; <see cref="PlayerPrefsKeysExtension.Value"/> gives each one's text.</summary>
public enum PlayerPrefsKeys
{
    MusicOn = 0,
    SoundFxOn = 1,
    VibrationOn = 2,
    /// <summary>The sound effects' volume, a whole percent from 0 to 100.</summary>
    SoundVolume = 3,
}
