using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>A stage entity's stage and the callbacks of its stage system.</summary>
public struct StageHandlerComponent
{
    public EGameStage Stage;
    public Action OnEnter;
    public Action OnPreEnter;
    public Action OnExit;
    public Action OnPreExit;
    public Action Update;
}
