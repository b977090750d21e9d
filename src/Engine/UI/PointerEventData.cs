using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event: read it during the
/// call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The point hit on the UI surface; for an overlay canvas the screen position, with z = 0.</summary>
    public Vector3 WorldPosition { get; internal set; }
    /// <summary>The finger (0: the mouse's left button).</summary>
    public int PointerId { get; internal set; }
    /// <summary>The topmost graphic under the pointer when it went down.</summary>
    public GameObject? PressedGraphic { get; internal set; }
    /// <summary>The object that took the press (and gets the release).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drags.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
}
