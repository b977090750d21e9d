namespace Inkguard.Game.Persistence;

/// <summary>Typed access to the engine's key-value preferences: flags, integers, floats and strings.</summary>
public interface IPlayerPrefsManager
{
    void SetValue<T>(string key, T val);
    T GetValue<T>(string key);
    T GetValue<T>(string key, T defaultValue);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
