using Inkguard.Engine.Core;

namespace Inkguard.Game.Drawing;

/// <summary>
/// A line of help for a first level ("draw over the enemies"), shown from the level's start until the
/// player's first stroke takes ink. It reads the ink meter rather than the input: a tap that starts
/// the level is not a stroke. Once gone it stays gone for the rest of the level, restarts included.
/// </summary>
public sealed class DrawHintView : Component
{
    /// <summary>What is shown (the words and their backing).</summary>
    public GameObject? Group;

    /// <summary>The level's ink meter: the first stroke is when it shows less than a full budget.</summary>
    public InkMeterView? InkMeter;

    public bool Dismissed { get; private set; }

    protected override void Update()
    {
        if (Dismissed || InkMeter is null || !(InkMeter.IsShown && InkMeter.Shown < 1f)) return;
        Dismissed = true;
        Group?.SetActive(false);
    }
}
