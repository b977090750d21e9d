using Inkguard.Engine.Audio;

namespace Inkguard.Game.App;

/// <summary>The game's two sound sources: the music, and the interface and effects.</summary>
public interface IBrioAudioSources
{
    AudioSource MusicAudioSource { get; }
    AudioSource UiAndFxAudioSource { get; }
}
