using System.Globalization;
using Inkguard.Engine.Storage;

namespace Inkguard.Game.Persistence;

/// <summary>
/// The preferences interface over the engine's preferences. Flags are stored as the integers 1
/// and 0; only 1 reads back as true. Types other than bool, int, float and string are refused.
/// </summary>
public sealed class PersistancePlayerPrefsManager : IPlayerPrefsManager
{
    /// <summary>The refusal of a type that cannot be stored ({0}: the type's name).</summary>
    public const string CannotStoreFormat = "Cannot store value with type + {0} to PlayerPrefs";

    /// <summary>The refusal of a key that holds nothing ({0}: the key).</summary>
    public const string MissingKeyFormat = "PlayerPrefs does not contain key {0}";

    /// <summary>The refusal of a type that cannot be read ({0}: the type's name, {1}: the key).</summary>
    public const string CannotGetFormat = "Cannot get value with type + {0} by key {1} from PlayerPrefs";

    private readonly Preferences _preferences;

    public PersistancePlayerPrefsManager(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    public void SetValue<T>(string key, T val)
    {
        switch (val)
        {
            case bool flag when typeof(T) == typeof(bool): _preferences.SetInt(key, flag ? 1 : 0); break;
            case int number when typeof(T) == typeof(int): _preferences.SetInt(key, number); break;
            case float number when typeof(T) == typeof(float): _preferences.SetFloat(key, number); break;
            case var _ when typeof(T) == typeof(string): _preferences.SetString(key, val?.ToString() ?? ""); break;
            default: throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, CannotStoreFormat, typeof(T).Name));
        }
    }

    public T GetValue<T>(string key)
    {
        if (!_preferences.HasKey(key)) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, MissingKeyFormat, key));
        if (typeof(T) == typeof(bool)) return (T)(object)(_preferences.GetInt(key) == 1);
        if (typeof(T) == typeof(int)) return (T)(object)_preferences.GetInt(key);
        if (typeof(T) == typeof(float)) return (T)(object)_preferences.GetFloat(key);
        if (typeof(T) == typeof(string)) return (T)(object)_preferences.GetString(key);
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, CannotGetFormat, typeof(T).Name, key));
    }

    public T GetValue<T>(string key, T defaultValue) => _preferences.HasKey(key) ? GetValue<T>(key) : defaultValue;

    public bool HasKey(string key) => _preferences.HasKey(key);
    public void DeleteKey(string key) => _preferences.DeleteKey(key);
    public void DeleteAll() => _preferences.DeleteAll();
    public void Save() => _preferences.Save();
}
