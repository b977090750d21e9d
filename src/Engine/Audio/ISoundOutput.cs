namespace Inkguard.Engine.Audio;

/// <summary>
/// Where sounds are heard: the host's sound device. The audio module hands it at most one play of
/// each clip per frame, with the volume already worked out.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1), over whatever is playing.</summary>
    void Play(SoundClip clip, float volume);
}
