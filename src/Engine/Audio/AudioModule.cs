using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Audio;

/// <summary>
/// The sound output as the game sees it: whether the host opened a sound device, the listener's
/// pause, and one-shot sounds. A clip asked for several times in one frame (fifty enemies falling at
/// once) is played once, at the loudest volume asked; the plays go to the host's output at the end
/// of the frame. Without a device the requests are counted and dropped, and the game runs silent.
/// </summary>
public sealed class AudioModule : IRuntimeModule, IFrameStep
{
    private readonly List<(SoundClip Clip, float Volume)> _pending = new(16);

    public void Attach(Runtime runtime) => runtime.AddStep(FramePhase.EndOfFrame, this, order: 1000);

    /// <summary>Set by the host once it has opened the sound device.</summary>
    public bool DeviceOpen { get; set; }

    /// <summary>The host's sound device (none: silent).</summary>
    public ISoundOutput? Output { get; set; }

    /// <summary>Pauses every source that does not ignore the pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Plays handed to the output (or that would have been, without one) since start.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The clips played at the end of the last frame (for tools and tests; cleared each frame).</summary>
    public IReadOnlyList<(SoundClip Clip, float Volume)> LastFramePlays => _lastFrame;

    private readonly List<(SoundClip Clip, float Volume)> _lastFrame = new(16);

    /// <summary>
    /// Plays <paramref name="clip"/> once through <paramref name="source"/>: not while it is muted, or
    /// silent, or while the listener is paused unless it ignores the pause.
    /// </summary>
    public void PlayOneShot(AudioSource source, SoundClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        if (source.Mute || (ListenerPaused && !source.IgnoreListenerPause)) return;
        float volume = Math.Clamp(source.Volume * volumeScale, 0f, 1f);
        if (!(volume > 0f)) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (!ReferenceEquals(_pending[i].Clip, clip)) continue;
            if (volume > _pending[i].Volume) _pending[i] = (clip, volume);
            return;
        }
        _pending.Add((clip, volume));
    }

    public void Run(FramePhase phase)
    {
        _lastFrame.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            var (clip, volume) = _pending[i];
            _lastFrame.Add((clip, volume));
            PlayedCount++;
            Output?.Play(clip, volume);
        }
        _pending.Clear();
    }
}
