using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Game.Player;

/// <summary>
/// Recognizes one swipe per press and release of the primary pointer: long enough, and close to one
/// of the four axes (a diagonal is no swipe).
/// </summary>
public sealed class SwipeManager : Component
{
    /// <summary>Shorter swipes are ignored, in pixels.</summary>
    public float MinSwipeLength = 200f;

    /// <summary>Told each recognized swipe.</summary>
    public Action<Swipe>? OnSwipeDetected;

    private Vector2 _firstPressPos;
    private Vector2 _secondPressPos;
    private Vector2 _currentSwipe;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetPointerDown(0))
        {
            _firstPressPos = input.PointerPosition;
        }
        else if (input.GetPointerUp(0))
        {
            _secondPressPos = input.PointerPosition;
            _currentSwipe = _secondPressPos - _firstPressPos;
            if (Classify(_currentSwipe, MinSwipeLength) is { } swipe) OnSwipeDetected?.Invoke(swipe);
        }
    }

    /// <summary>The direction of a swipe by this much, or none.</summary>
    public static Swipe? Classify(Vector2 swipe, float minLength)
    {
        if (swipe.Length() < minLength) return null;
        var v = Vector2.Normalize(swipe);
        if (v.Y > 0 && v.X > -0.5f && v.X < 0.5f) return Swipe.Up;
        if (v.Y < 0 && v.X > -0.5f && v.X < 0.5f) return Swipe.Down;
        if (v.Y > -0.5f && v.Y < 0.5f && v.X < 0) return Swipe.Left;
        if (v.Y > -0.5f && v.Y < 0.5f && v.X > 0) return Swipe.Right;
        return null;
    }
}
