namespace Inkguard.Game.Drawing;

/// <summary>Whether a stroke is in progress on the drawing plane.</summary>
public enum EDrawPlaneStage
{
    /// <summary>No stroke.</summary>
    Wait = 0,
    /// <summary>A stroke is being drawn.</summary>
    InDraw = 1,
}
