using System.Numerics;

namespace Inkguard.Engine.Replay;

/// <summary>
/// One frame of a recording, as its state after the changes it carried: the raw pointer, the
/// step, the screen and the scroll; its key changes are <see cref="KeyCount"/> entries of the
/// recording's key list from <see cref="KeyStart"/>.
/// </summary>
public readonly record struct RecordedFrame(
    bool PointerDown, bool PointerPressedEdge, bool PointerReleasedEdge, Vector2 PointerPosition,
    float DeltaSeconds, int ScreenWidth, int ScreenHeight, float Scroll, int KeyStart, int KeyCount, bool FocusLost = false);
