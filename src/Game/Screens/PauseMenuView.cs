using Inkguard.Engine.Tweening;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>
/// The pause menu over the frozen level: a dimmed screen and a panel of four buttons. It fades and
/// grows in on real time, since the game's own clock stands still behind it.
/// </summary>
public sealed class PauseMenuView : UiView
{
    public const float ShowSeconds = 0.18f;

    public CanvasGroup? Group;
    public RectTransform? Panel;
    public UiButton? Resume;
    public UiButton? Restart;
    public UiButton? Settings;
    public UiButton? Quit;

    protected override void OnShow()
    {
        var tweens = Runtime.Tweens();
        if (Group is { } group)
        {
            tweens.Kill(group);
            group.Alpha = 0f;
            tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, ShowSeconds, group).SetUnscaled();
        }
        if (Panel is { } panel)
        {
            tweens.Complete(panel.Transform);
            panel.Transform.LocalScale = new System.Numerics.Vector3(0.92f, 0.92f, 1f);
            panel.Transform.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack).SetUnscaled();
        }
    }
}
