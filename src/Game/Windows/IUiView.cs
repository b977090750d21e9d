namespace Inkguard.Game.Windows;

/// <summary>What the window framework needs of a view.</summary>
public interface IUiView
{
    void Show();
    void Hide();
    void SetOrder(int index);
}
