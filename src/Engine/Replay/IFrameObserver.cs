using Inkguard.Engine.Core;

namespace Inkguard.Engine.Replay;

/// <summary>Sees every frame the host runs: the input that went in, and the world after it (a recorder, a replay's checks).</summary>
public interface IFrameObserver
{
    /// <summary>The frame's input is in place and the frame is about to run with this step.</summary>
    void BeforeFrame(Runtime runtime, float deltaSeconds);

    /// <summary>The frame has run (the host has not drawn it yet).</summary>
    void AfterFrame(Runtime runtime);
}
