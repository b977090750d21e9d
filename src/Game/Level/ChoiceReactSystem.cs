using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// Hands each choice the character makes to every choice-reactive object of the level, those on
/// inactive objects included (they are linked too, so a hidden object can be the one a choice shows).
/// </summary>
public sealed class ChoiceReactSystem : ReactiveSystem<ChoiceMadeEvent>
{
    private readonly EcsFilter<ChoiceMadeEvent> _choices = null!;
    private readonly EcsFilter<MonoLinkComponent<ChoiceReactiveView>> _reactive = null!;

    public override EcsFilter<ChoiceMadeEvent> ReactiveFilter => _choices;

    protected override bool EntityFilter(EcsEntity entity) => _choices.World.Has<PlayerComponent>(entity);

    protected override void Execute(EcsEntity entity)
    {
        var choice = _choices.World.Get<ChoiceMadeEvent>(entity).Choice;
        foreach (var i in _reactive) _reactive.Get1(i).View.OnChoice(choice);
    }
}
