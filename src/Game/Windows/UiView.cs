using Inkguard.Engine.Core;

namespace Inkguard.Game.Windows;

/// <summary>
/// The base of every screen view: a scene object under a canvas that the framework shows, hides
/// and orders among its siblings (order 0 is drawn last, on top).
/// </summary>
public abstract class UiView : Component, IUiView
{
    public void Show()
    {
        GameObject.SetActive(true);
        OnShow();
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        OnHide();
    }

    public void SetOrder(int index)
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        Transform.SetSiblingIndex(parent.ChildCount - 1 - index);
    }

    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
}
