using System.Numerics;
using Inkguard.Engine.Audio;
using Inkguard.Engine.Composition;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Plays the sound of every cue the game raises, through the interface-and-effects source, while the
/// effects switch is on and at the player's volume. A cue raised many times in one frame (a row of
/// enemies crushed at once) is heard once. Without a sound device nothing is heard, and nothing else changes.
/// </summary>
public sealed class SoundFxPlayer : IInitializable, IDisposable
{
    private readonly BrioAudio _brioAudio;
    private readonly IBrioAudioSources _sources;
    private readonly AudioModule _audio;
    private readonly GameCues _cues;
    private readonly Action<EGameCue, Vector3> _onCue;

    public SoundFxPlayer(BrioAudio brioAudio, IBrioAudioSources sources, DiContainer container)
    {
        _brioAudio = brioAudio;
        _sources = sources;
        _audio = container.Runtime.Module<AudioModule>();
        _cues = container.Runtime.Module<GameCues>();
        _onCue = OnCue;
        Bank = SoundBank.Synthesise();
    }

    public SoundBank Bank { get; }

    public void Initialize() => _cues.Raised += _onCue;

    public void Dispose() => _cues.Raised -= _onCue;

    private void OnCue(EGameCue cue, Vector3 position)
    {
        if (!_brioAudio.SoundFxEnabled) return;
        _audio.PlayOneShot(_sources.UiAndFxAudioSource, Bank[cue]);
    }
}
