namespace Inkguard.Game.Persistence;

public static class PlayerPrefsKeysExtension
{
    /// <summary>The key's text: the member's name in lower case ("musicon").</summary>
    public static string Value(this PlayerPrefsKeys key) => key switch
    {
        PlayerPrefsKeys.MusicOn => "musicon",
        PlayerPrefsKeys.SoundFxOn => "soundfxon",
        PlayerPrefsKeys.VibrationOn => "vibrationon",
        PlayerPrefsKeys.SoundVolume => "soundvolume",
        _ => key.ToString().ToLowerInvariant(),
    };
}
