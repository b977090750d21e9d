using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>
/// The stick tutorial's arrows: shown while the preference "StickTutorial" is on (a fresh record
/// switches it on again), checked every frame until it has been found off.
/// </summary>
public sealed class StickInputView : UiView
{
    public const string StickTutorialKey = "StickTutorial";

    public Transform? TutorialArrows;

    private bool _tutorialDisabled;

    public bool TutorialDisabled => _tutorialDisabled;

    protected override void Awake()
    {
        int value = Preferences.GetInt(StickTutorialKey, 1);
        Runtime.Log.Info($"PlayerPrefs.GetInt(StickTutorial, 1) {value}");
        Apply();
    }

    protected override void Update()
    {
        if (!_tutorialDisabled) Apply();
    }

    private Preferences Preferences => Runtime.Module<StorageModule>().Preferences;

    private void Apply()
    {
        bool on = Preferences.GetInt(StickTutorialKey, 1) != 0;
        TutorialArrows?.GameObject.SetActive(on);
        _tutorialDisabled = !on;
    }
}
