using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// Shows its target while the latest choice is one of <see cref="EnableIf"/> and hides it otherwise;
/// every choice from any gate decides again. Level start and restart show the default.
/// </summary>
public sealed class ChoiceReactiveSimpleEnablerView : ChoiceReactiveView, IReinitializable
{
    public Transform? Target;
    public List<EGameChoice> EnableIf = new();
    public bool IsDefultEnabled;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        if (Target is null) LevelDataError.Report(this, $"it has no {nameof(Target)} to show or hide.");
        Reinitialize();
    }

    public void Reinitialize() => Target?.GameObject.SetActive(IsDefultEnabled);

    public override void OnChoice(EGameChoice choice) => Target?.GameObject.SetActive(EnableIf.Contains(choice));
}
