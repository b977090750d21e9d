namespace Inkguard.Game.App;

/// <summary>One step of a pipeline: it starts when asked and says once when it has finished.</summary>
public interface IProcess
{
    /// <summary>Starts the step; <paramref name="complete"/> is called exactly once, when it has finished.</summary>
    void Do(Action complete);
}
