using Inkguard.Engine.Audio;
using Inkguard.Engine.Composition;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.App;

/// <summary>
/// The game's sound switches: music and effects on or off, stored as preferences and cached after
/// the first read, and the pause of everything but the interface sounds. The game itself plays nothing.
/// </summary>
public sealed class BrioAudio : IInitializable
{
    private readonly IPlayerPrefsManager _playerPrefsManager;
    private readonly IBrioAudioSources _brioAudioSources;
    private readonly AudioModule _audio;
    private bool? _musicEnabled;
    private bool? _soundFxEnabled;

    public BrioAudio(IPlayerPrefsManager playerPrefsManager, IBrioAudioSources brioAudioSources, DiContainer container)
    {
        _playerPrefsManager = playerPrefsManager;
        _brioAudioSources = brioAudioSources;
        _audio = container.Runtime.Module<AudioModule>();
    }

    public void Initialize() => _brioAudioSources.UiAndFxAudioSource.IgnoreListenerPause = true;

    /// <summary>Pauses (or resumes) every source but the interface and effects.</summary>
    public bool Paused
    {
        get => _audio.ListenerPaused;
        set => _audio.ListenerPaused = value;
    }

    public bool MusicEnabled
    {
        get => _musicEnabled ??= _playerPrefsManager.GetValue(PlayerPrefsKeys.MusicOn.Value(), true);
        set
        {
            _playerPrefsManager.SetValue(PlayerPrefsKeys.MusicOn.Value(), value);
            _musicEnabled = value;
            _brioAudioSources.MusicAudioSource.Mute = !value;
        }
    }

    public bool SoundFxEnabled
    {
        get => _soundFxEnabled ??= _playerPrefsManager.GetValue(PlayerPrefsKeys.SoundFxOn.Value(), true);
        set
        {
            _playerPrefsManager.SetValue(PlayerPrefsKeys.SoundFxOn.Value(), value);
            _soundFxEnabled = value;
            _brioAudioSources.UiAndFxAudioSource.Mute = !value;
        }
    }
}
