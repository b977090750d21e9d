using Inkguard.Engine.Core;

namespace Inkguard.Engine.Audio;

/// <summary>
/// The sound output as the game sees it: whether the host opened a sound device, and the listener's
/// pause. Without a device the game runs silent.
/// </summary>
public sealed class AudioModule : IRuntimeModule
{
    public void Attach(Runtime runtime)
    {
    }

    /// <summary>Set by the host once it has opened the sound device.</summary>
    public bool DeviceOpen { get; set; }

    /// <summary>Pauses every source that does not ignore the pause.</summary>
    public bool ListenerPaused { get; set; }
}
