using System.Numerics;

namespace Inkguard.Engine.Input;

/// <summary>
/// What the host handed to <see cref="InputState"/> for the coming frame, edges included: a
/// recording keeps this for every frame, and a replay hands it back, so the frames read exactly
/// what they read the first time. Reused from frame to frame (no allocation).
/// </summary>
public sealed class RawInput
{
    public const byte KeyDown = 1, KeyPressedEdge = 2, KeyReleasedEdge = 4;

    public bool PointerDown;
    /// <summary>The pointer went down (or up) since the last frame without the frames having shown it yet.</summary>
    public bool PointerPressedEdge;
    public bool PointerReleasedEdge;
    public Vector2 PointerPosition;
    public float Scroll;
    /// <summary>The window lost the focus since the last frame.</summary>
    public bool FocusLostEdge;
    /// <summary>Per key: <see cref="KeyDown"/>, <see cref="KeyPressedEdge"/>, <see cref="KeyReleasedEdge"/>.</summary>
    public readonly byte[] Keys = new byte[InputState.KeyCount];

    public void CopyFrom(RawInput other)
    {
        PointerDown = other.PointerDown;
        PointerPressedEdge = other.PointerPressedEdge;
        PointerReleasedEdge = other.PointerReleasedEdge;
        PointerPosition = other.PointerPosition;
        Scroll = other.Scroll;
        FocusLostEdge = other.FocusLostEdge;
        other.Keys.CopyTo(Keys, 0);
    }
}
