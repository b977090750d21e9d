using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;

namespace Inkguard.Game.App;

/// <summary>Runs the composition context of the scene just loaded (a level's "[GAME CONTEXT]"), then completes.</summary>
public sealed class RunContextProcess : Process
{
    public const string MissingContextError = "[RunContextProcess] Cannot find context with name: ";

    private readonly Runtime _runtime;
    private readonly string _contextName;

    public RunContextProcess(Runtime runtime, string contextName)
    {
        _runtime = runtime;
        _contextName = contextName;
    }

    public string ContextName => _contextName;

    public override void Do(Action complete)
    {
        var context = _runtime.Module<ContextHost>().FindSceneContext(_contextName);
        if (context is null)
        {
            // The pipeline stops here and the screen stays black: a level without its context cannot run.
            _runtime.Log.Error(MissingContextError + _contextName);
            return;
        }
        try
        {
            context.Run();
        }
        catch (Exception e)
        {
            // A composition fault says itself which scene and object are at fault; the screen stays black.
            _runtime.Log.Exception(e, $"Running the context \"{_contextName}\" of scene \"{context.GameObject.Scene.Name}\"");
            return;
        }
        complete();
    }
}
