using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// Shows the object of the chosen option, once per run: after the first choice that matches one of
/// its options it ignores every later one until the level restarts. A choice set in the level shows
/// its object from level start; a restart clears it, so nothing shows until the next matching choice.
/// </summary>
public sealed class ChoiceReactiveSimpleSwitchView : ChoiceReactiveView, IReinitializable
{
    public EGameChoice CurrentChoice;
    public List<ChoiceReactiveSwitchElement> ChoiceReactiveSwitchElements = new();

    private bool _isSwitched;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        for (int i = 0; i < ChoiceReactiveSwitchElements.Count; i++)
            if (ChoiceReactiveSwitchElements[i]?.SceneObject is null)
                LevelDataError.Report(this, $"{nameof(ChoiceReactiveSwitchElements)}[{i}] has no {nameof(ChoiceReactiveSwitchElement.SceneObject)}; that option shows nothing.");
        HideAll();
        if (CurrentChoice != EGameChoice.Null) Find(CurrentChoice)?.SceneObject?.SetActive(true);
    }

    public override void OnChoice(EGameChoice choice)
    {
        if (_isSwitched) return;
        if (CurrentChoice != EGameChoice.Null) Find(CurrentChoice)?.SceneObject?.SetActive(false);
        if (choice == EGameChoice.Null) return;
        var element = Find(choice);
        if (element is null) return;
        element.SceneObject?.SetActive(true);
        _isSwitched = true;
        CurrentChoice = choice;
    }

    public void Reinitialize()
    {
        CurrentChoice = EGameChoice.Null;
        _isSwitched = false;
        HideAll();
    }

    private ChoiceReactiveSwitchElement? Find(EGameChoice choice)
    {
        foreach (var element in ChoiceReactiveSwitchElements)
            if (element is not null && element.Choice == choice) return element;
        return null;
    }

    private void HideAll()
    {
        foreach (var element in ChoiceReactiveSwitchElements) element?.SceneObject?.SetActive(false);
    }
}
