using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The settings, opened from the pause menu; back (its button, or Esc) returns to the menu.</summary>
public sealed class SettingsWindow : WindowBase, IPopUp
{
    public override string Name => "Settings";

    protected override void AddControllers() => AddController<SettingsViewController>();
}
