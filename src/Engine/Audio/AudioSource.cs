using Inkguard.Engine.Core;

namespace Inkguard.Engine.Audio;

/// <summary>A place sound comes from. It holds its settings; nothing in it plays on its own.</summary>
public sealed class AudioSource : Component
{
    public float Volume = 1f;
    public bool Mute;
    public bool Loop;
    /// <summary>Keeps playing while the listener is paused (menu clicks over a paused game).</summary>
    public bool IgnoreListenerPause;
}
