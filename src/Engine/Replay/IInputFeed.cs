using Inkguard.Engine.Core;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Input that the host takes in place of the mouse and keyboard: a replay, or a player made of code.
/// The host calls it once before every frame, after it has set the screen's size.
/// </summary>
public interface IInputFeed
{
    /// <summary>
    /// Writes this frame's raw input into <see cref="Runtime.Input"/>; may set the frame's step
    /// (a replay gives back the recorded one). False when it has no more frames: the run ends.
    /// </summary>
    bool Feed(Runtime runtime, ref float deltaSeconds);
}
