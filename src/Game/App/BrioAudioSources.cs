/*
 * Hands out the music and the interface/effects sources set in the scene; an unset one throws when
 * it is read, not when the scene loads.
 */
using Inkguard.Engine.Audio;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.App;

/// <summary>The object that holds the two sound sources; it lives for the whole run.</summary>
public sealed class BrioAudioSources : Component, IBrioAudioSources
{
    [SerializeField] private AudioSource? _musicAudioSource = null;
    [SerializeField] private AudioSource? _uiAndFxAudioSource = null;

    public AudioSource MusicAudioSource => _musicAudioSource ?? throw Missing(nameof(MusicAudioSource));
    public AudioSource UiAndFxAudioSource => _uiAndFxAudioSource ?? throw Missing(nameof(UiAndFxAudioSource));

    /// <summary>
    /// Otherwise unloading the scene that holds this object would destroy both sources.
    /// </summary>
    protected override void Awake() => Runtime.Scenes.DontDestroyOnLoad(GameObject);

    private InvalidOperationException Missing(string what) => new($"The audio sources \"{Name}\" have no {what}.");
}
