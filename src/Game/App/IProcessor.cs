namespace Inkguard.Game.App;

/// <summary>Runs steps one after another, each when the one before has finished.</summary>
public interface IProcessor
{
    IProcessor AddProcess(IProcess process);

    void DoProcess();
}
