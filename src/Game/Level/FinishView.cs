using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>The finish line: its trigger ends the level; its celebration shows on a win and hides again at restart.</summary>
public sealed class FinishView : LinkableView, IReinitializable
{
    /// <summary>The celebration effects, hidden until the level is won.</summary>
    public Transform? Effects;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        // Lets the character head here without naming this view.
        World!.Add<FinishComponent>(entity);
    }

    public void OnWin() => Effects?.GameObject.SetActive(true);

    public void Reinitialize() => Effects?.GameObject.SetActive(false);
}
