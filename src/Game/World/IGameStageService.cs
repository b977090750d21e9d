namespace Inkguard.Game.World;

public interface IGameStageService
{
    /// <summary>
    /// Leaves the current stage for <paramref name="stage"/>: pre-exit and pre-enter now, then exit and
    /// enter at once or, with a positive <paramref name="transitionTime"/> (seconds of real time), later.
    /// </summary>
    void ChangeStage(EGameStage stage, float transitionTime);

    /// <summary>The active stage; <see cref="EGameStage.Empty"/> when none is (also during a timed change).</summary>
    EGameStage CurrentStage { get; }
}
