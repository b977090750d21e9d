namespace Inkguard.Game.App;

/// <summary>The base of the scene loader's steps.</summary>
public abstract class Process : IProcess
{
    public abstract void Do(Action complete);
}
