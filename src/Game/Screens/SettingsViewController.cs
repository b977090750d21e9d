using System.Globalization;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Screens;

/// <summary>
/// Shows the settings and changes them as the player touches the controls: each change applies at
/// once (the volume is heard in the click it makes) and is kept.
/// </summary>
public sealed class SettingsViewController : UiController<SettingsView>, IUiInitializable
{
    /// <summary>A step of the volume's buttons, in percent.</summary>
    public const int VolumeStep = 10;

    public const string ShakeOnText = "CAMERA SHAKE: ON";
    public const string ShakeOffText = "CAMERA SHAKE: OFF";

    private readonly IGameSettings _settings;
    private readonly SignalBus _signalBus;
    private readonly Runtime _runtime;

    public SettingsViewController(IGameSettings settings, SignalBus signalBus, DiContainer container)
    {
        _settings = settings;
        _signalBus = signalBus;
        _runtime = container.Runtime;
    }

    public static string VolumeText(int percent) => string.Format(CultureInfo.InvariantCulture, "SOUND VOLUME: {0} %", percent);

    public void Initialize()
    {
        if (View.Volume is { } slider) slider.OnValueChanged = value => SetVolume((int)MathF.Round(value * 100f), click: false);
        if (View.VolumeDown is { } down) down.OnClick = () => SetVolume(StepFrom(_settings.SoundVolume, -1), click: true);
        if (View.VolumeUp is { } up) up.OnClick = () => SetVolume(StepFrom(_settings.SoundVolume, +1), click: true);
        if (View.Shake is { } shake) shake.OnClick = ToggleShake;
        if (View.Back is { } back) back.OnClick = () =>
        {
            Click();
            _signalBus.BackWindow(EWindowLayer.Local);
        };
    }

    /// <summary>The next step of the volume's buttons: to the next multiple of the step, so 37 goes to 40 or 30.</summary>
    public static int StepFrom(int percent, int direction)
    {
        int next = direction > 0 ? (percent / VolumeStep + 1) * VolumeStep : (percent + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        return Math.Clamp(next, 0, 100);
    }

    protected override void OnShow() => Refresh();

    private void SetVolume(int percent, bool click)
    {
        _settings.SoundVolume = percent;
        Refresh();
        // The click is at the new volume, so the player hears what was chosen (a drag would click on and on).
        if (click) Click();
    }

    private void ToggleShake()
    {
        _settings.CameraShake = !_settings.CameraShake;
        Refresh();
        Click();
    }

    private void Click() => _runtime.Module<GameCues>().Raise(EGameCue.MenuClick);

    private void Refresh()
    {
        int volume = _settings.SoundVolume;
        if (View.VolumeLabel is { } label) label.Value = VolumeText(volume);
        View.Volume?.SetValueWithoutNotify(volume / 100f);
        if (View.ShakeLabel is { } shake) shake.Value = _settings.CameraShake ? ShakeOnText : ShakeOffText;
    }
}
