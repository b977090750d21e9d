using System.Numerics;

namespace Inkguard.Engine.Input;

/// <summary>
/// What the player does this frame. The host (or a test) writes the raw state with
/// <see cref="SetPointer"/> and <see cref="SetKey"/>; at the start of each frame the runtime
/// turns it into "held", "pressed this frame" and "released this frame".
/// Screen positions are pixels with the origin at the bottom-left and y pointing up.
/// A press and a release between two frames are both seen, one frame each (a quick tap is held
/// for one frame, then released), so no edge is lost to a slow frame.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = (int)Key.Backquote + 1;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    // Edges of the raw state since the last frame that the frames have not shown yet.
    private readonly bool[] _rawKeyPressed = new bool[KeyCount];
    private readonly bool[] _rawKeyReleased = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[1];

    private bool _rawPointerDown;
    private bool _rawPressed;
    private bool _rawReleased;
    private Vector2 _rawPointer;
    private bool _pointerDown;
    private bool _pointerBefore;
    private Vector2 _pointerLastFrame;
    private int _touchCount;
    // The pointer was lost while held: the button reads as up until the host sees it really released.
    private bool _pointerSuppressed;
    private bool _cancelPending;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Scroll wheel movement this frame.</summary>
    public float Scroll { get; private set; }
    private float _rawScroll;
    private bool _rawFocusLost;

    /// <summary>
    /// The window lost the focus just before this frame (the player went to another program). Set by
    /// the host, and kept in recordings like the keys, so a replay sees the same frame lose it.
    /// </summary>
    public bool FocusLost { get; private set; }

    /// <summary>Set by the host when its window loses the focus; <see cref="FocusLost"/> is true for the next frame.</summary>
    public void LoseFocus() => _rawFocusLost = true;

    /// <summary>Button 0 (the finger, the left mouse button) is held.</summary>
    public bool GetPointer(int button = 0) => button == 0 && _pointerDown;
    public bool GetPointerDown(int button = 0) => button == 0 && _pointerDown && !_pointerBefore;
    public bool GetPointerUp(int button = 0) => button == 0 && !_pointerDown && _pointerBefore;

    /// <summary>
    /// The release seen this frame was not the player's: the host lost the pointer while it was held
    /// (see <see cref="CancelPointer"/>). <see cref="GetPointerUp"/> is true as well.
    /// </summary>
    public bool PointerCanceled { get; private set; }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>Touches of this frame: the pointer acts as a single finger (id 0).</summary>
    public int TouchCount => _touchCount;
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Set by the host: the pointer's position and whether button 0 is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _rawPointer = position;
        if (_pointerSuppressed)
        {
            // A lost press stays up until the button is really let go; the next press is a new one.
            if (!down) _pointerSuppressed = false;
            down = false;
        }
        if (down != _rawPointerDown)
        {
            if (down) _rawPressed = true;
            else _rawReleased = true;
        }
        _rawPointerDown = down;
    }

    public void SetPointerPosition(Vector2 position) => _rawPointer = position;

    /// <summary>
    /// Set by the host when it loses the pointer while the button is held (the pointer left the window,
    /// the window lost focus): the press ends as if the finger were lifted, and the button reads as up
    /// until it is really released, so whatever the press was doing is never left hanging.
    /// Does nothing while the button is up.
    /// </summary>
    public void CancelPointer()
    {
        if (!_rawPointerDown && !_rawPressed && !_pointerDown) return;
        if (_rawPointerDown || _pointerDown) _pointerSuppressed = true;
        if (_rawPointerDown) _rawReleased = true;
        _rawPointerDown = false;
        _rawPressed = false;
        _cancelPending = true;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down != _rawKeys[k])
        {
            if (down) _rawKeyPressed[k] = true;
            else _rawKeyReleased[k] = true;
        }
        _rawKeys[k] = down;
    }
    public void AddScroll(float amount) => _rawScroll += amount;

    /// <summary>Releases everything (the window lost focus, a test starts afresh).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawKeyPressed);
        Array.Clear(_rawKeyReleased);
        _rawPointerDown = _rawPressed = _rawReleased = false;
        _pointerSuppressed = _cancelPending = false;
        _rawFocusLost = false;
    }

    /// <summary>The raw state waiting for the next frame, edges included (what a recording keeps).</summary>
    public void CaptureRaw(RawInput into)
    {
        into.PointerDown = _rawPointerDown;
        into.PointerPressedEdge = _rawPressed;
        into.PointerReleasedEdge = _rawReleased;
        into.PointerPosition = _rawPointer;
        into.Scroll = _rawScroll;
        into.FocusLostEdge = _rawFocusLost;
        for (int k = 0; k < KeyCount; k++)
            into.Keys[k] = (byte)((_rawKeys[k] ? RawInput.KeyDown : 0)
                | (_rawKeyPressed[k] ? RawInput.KeyPressedEdge : 0) | (_rawKeyReleased[k] ? RawInput.KeyReleasedEdge : 0));
    }

    /// <summary>Puts back a raw state taken by <see cref="CaptureRaw"/> (a replay feeding a frame).</summary>
    public void RestoreRaw(RawInput from)
    {
        _rawPointerDown = from.PointerDown;
        _rawPressed = from.PointerPressedEdge;
        _rawReleased = from.PointerReleasedEdge;
        _rawPointer = from.PointerPosition;
        _rawScroll = from.Scroll;
        _rawFocusLost = from.FocusLostEdge;
        for (int k = 0; k < KeyCount; k++)
        {
            byte bits = from.Keys[k];
            _rawKeys[k] = (bits & RawInput.KeyDown) != 0;
            _rawKeyPressed[k] = (bits & RawInput.KeyPressedEdge) != 0;
            _rawKeyReleased[k] = (bits & RawInput.KeyReleasedEdge) != 0;
        }
    }

    /// <summary>
    /// This frame's state from the last one and the raw edges since: an edge the raw state went
    /// through and back shows now, and the way back waits for the next frame.
    /// </summary>
    private static bool Step(bool before, bool raw, ref bool pressed, ref bool released)
    {
        bool now = before ? raw && !released : raw || pressed;
        pressed = !now && raw;
        released = now && !raw;
        return now;
    }

    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, KeyCount);
        for (int k = 0; k < KeyCount; k++)
            _keys[k] = Step(_keysBefore[k], _rawKeys[k], ref _rawKeyPressed[k], ref _rawKeyReleased[k]);
        _pointerBefore = _pointerDown;
        _pointerDown = Step(_pointerBefore, _rawPointerDown, ref _rawPressed, ref _rawReleased);
        PointerCanceled = _cancelPending && _pointerBefore && !_pointerDown;
        if (!_pointerDown) _cancelPending = false;
        PointerDelta = _rawPointer - _pointerLastFrame;
        _pointerLastFrame = _rawPointer;
        PointerPosition = _rawPointer;
        Scroll = _rawScroll;
        _rawScroll = 0;
        FocusLost = _rawFocusLost;
        _rawFocusLost = false;

        _touchCount = 0;
        if (_pointerDown || _pointerBefore)
        {
            TouchPhase phase = !_pointerBefore ? TouchPhase.Began
                : !_pointerDown ? (PointerCanceled ? TouchPhase.Canceled : TouchPhase.Ended)
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, phase, PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta);
            _touchCount = 1;
        }
    }
}
