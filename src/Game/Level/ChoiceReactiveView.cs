using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>Base of every level object that answers the choices made at gates; by itself it ignores them.</summary>
public class ChoiceReactiveView : LinkableView
{
    public virtual void OnChoice(EGameChoice choice)
    {
    }
}
