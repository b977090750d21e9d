using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The settings: the sound volume (a bar with a step down and up) and the camera shake switch, and a way back.</summary>
public sealed class SettingsView : UiView
{
    public Text? VolumeLabel;
    public UiSlider? Volume;
    public UiButton? VolumeDown;
    public UiButton? VolumeUp;
    public UiButton? Shake;
    public Text? ShakeLabel;
    public UiButton? Back;
}
