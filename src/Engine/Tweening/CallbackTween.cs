namespace Inkguard.Engine.Tweening;

/// <summary>A point on a sequence's timeline that runs an action each time the sequence passes it.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(TweenManager manager, Action action) : base(manager, null, 0f, Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(action);
        CompletedCallback = action;
    }

    private protected override void Begin() { }
    private protected override void Render(float eased) { }
    private protected override void OnRewind() { }
}
