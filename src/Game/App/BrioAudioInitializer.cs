using Inkguard.Engine.Composition;

namespace Inkguard.Game.App;

/// <summary>Both sound switches are on after every start, whatever was stored before.</summary>
public sealed class BrioAudioInitializer : IInitializable
{
    private readonly BrioAudio _brioAudio;

    public BrioAudioInitializer(BrioAudio brioAudio)
    {
        _brioAudio = brioAudio;
    }

    public void Initialize()
    {
        _brioAudio.MusicEnabled = true;
        _brioAudio.SoundFxEnabled = true;
    }
}
