using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;

namespace Inkguard.Game.Player;

/// <summary>
/// Recognizes swipes of each touch. Unless told to wait for the release, a long drag makes several
/// swipes, each measured from where the previous one ended.
/// </summary>
public sealed class SwipeDetector : Component
{
    public Vector2 FingerDownPosition;
    public Vector2 FingerUpPosition;
    public bool DetectSwipeOnlyAfterRelease;
    /// <summary>In pixels, along either axis.</summary>
    public float MinDistanceForSwipe = 20f;

    /// <summary>Told each swipe; does nothing until replaced.</summary>
    public Action<SwipeData> OnSwipe = _ => { };

    protected override void Update()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++) Handle(input.GetTouch(i));
    }

    /// <summary>One touch's state this frame.</summary>
    public void Handle(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                FingerUpPosition = touch.Position;
                FingerDownPosition = touch.Position;
                break;
            case TouchPhase.Moved when !DetectSwipeOnlyAfterRelease:
                FingerDownPosition = touch.Position;
                Detect();
                break;
            case TouchPhase.Ended:
                FingerDownPosition = touch.Position;
                Detect();
                break;
        }
    }

    private void Detect()
    {
        float vertical = MathF.Abs(FingerDownPosition.Y - FingerUpPosition.Y);
        float horizontal = MathF.Abs(FingerDownPosition.X - FingerUpPosition.X);
        if (vertical <= MinDistanceForSwipe && horizontal <= MinDistanceForSwipe) return;
        ESwipeDirection direction = vertical > horizontal
            ? FingerDownPosition.Y - FingerUpPosition.Y > 0 ? ESwipeDirection.Up : ESwipeDirection.Down
            : FingerDownPosition.X - FingerUpPosition.X > 0 ? ESwipeDirection.Right : ESwipeDirection.Left;
        OnSwipe(new SwipeData { StartPosition = FingerDownPosition, EndPosition = FingerUpPosition, Direction = direction });
        FingerUpPosition = FingerDownPosition;
    }
}
