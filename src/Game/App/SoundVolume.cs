using System.Globalization;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.App;

/// <summary>
/// The player's volume for the sound effects: a whole percent kept in the preferences ("soundvolume"),
/// 80 % until the player changes it, 0 silent. A stored value the game cannot use (out of range, or
/// not a whole number) is reported once and the default is used; it is written over only when the
/// player next changes the volume.
/// </summary>
public sealed class SoundVolume : IInitializable
{
    public const int DefaultPercent = 80;

    /// <summary>The warning for a stored volume the game cannot use ({0}: the key, {1}: what it holds, {2}: the default).</summary>
    public const string UnusableFormat = "The sound volume \"{0}\" in the preferences is {1}, not a whole percent from 0 to 100: using {2} %.";

    private readonly Preferences _preferences;
    private readonly IBrioAudioSources _sources;
    private readonly Runtime _runtime;
    private int _percent = DefaultPercent;

    public SoundVolume(IBrioAudioSources sources, DiContainer container)
    {
        _sources = sources;
        _runtime = container.Runtime;
        _preferences = _runtime.Module<StorageModule>().Preferences;
    }

    public static string Key => PlayerPrefsKeys.SoundVolume.Value();

    public void Initialize()
    {
        _percent = Read();
        Apply();
    }

    /// <summary>0 to 100; a change applies at once and is saved.</summary>
    public int Percent
    {
        get => _percent;
        set
        {
            value = Math.Clamp(value, 0, 100);
            if (value == _percent && _preferences.KindOf(Key) == PreferenceKind.Int && _preferences.GetInt(Key) == value) return;
            _percent = value;
            _preferences.SetInt(Key, value);
            _preferences.Save();
            Apply();
        }
    }

    private int Read()
    {
        string? held = _preferences.KindOf(Key) switch
        {
            PreferenceKind.None => null,
            PreferenceKind.Int when _preferences.GetInt(Key) is >= 0 and <= 100 => null,
            PreferenceKind.Int => _preferences.GetInt(Key).ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => $"the fraction {_preferences.GetFloat(Key).ToString(CultureInfo.InvariantCulture)}",
            _ => $"the text \"{_preferences.GetString(Key)}\"",
        };
        if (held is not null)
        {
            _runtime.Log.Warning(string.Format(CultureInfo.InvariantCulture, UnusableFormat, Key, held, DefaultPercent));
            return DefaultPercent;
        }
        return _preferences.GetInt(Key, DefaultPercent);
    }

    private void Apply() => _sources.UiAndFxAudioSource.Volume = _percent / 100f;
}
