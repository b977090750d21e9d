using System.Runtime.InteropServices;
using Inkguard.Demo.Navigation;
using Inkguard.Desktop;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Raylib.Hosting;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Replay;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText);
    return 0;
}

// Checking the levels plays nothing: one line per problem, a summary, exit 1 when there is any problem.
if (options.Validate)
{
    LevelValidation validation;
    try
    {
        validation = LevelValidator.Run();
    }
    catch (DirectoryNotFoundException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    foreach (var problem in validation.Problems) Console.WriteLine(problem);
    Console.WriteLine(validation.Summary);
    return validation.Passed ? 0 : 1;
}

// A recording to replay is read and checked whole before anything starts.
RunSession session;
try
{
    session = RunSession.Prepare(options);
}
catch (RecordingException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
using var sessionEnd = session;

using var runtime = new Runtime();
// A fault in a timer or event subscriber goes to the game's log like any other.
ReactiveExtensions.SendUnhandledErrorsTo(runtime.Log);
// The seed and the data folder (save file, preferences) are chosen before anything draws or reads.
session.Begin(runtime);
// Key P wipes the progress record: the developer keys act only when asked for.
runtime.Module<Inkguard.Game.World.DeveloperKeys>().Enabled = session.Developer;
try
{
    _ = ContentPaths.FindRoot(); // scenes, templates and the UI font are read from it
}
catch (DirectoryNotFoundException e)
{
    runtime.Log.Error(e.Message);
    return 1;
}
ContentLibrary.UseContent(runtime);
// Scene files name the game's components (and the demo scenes' own); make them known even before
// any of that code has run.
ComponentTypes.RegisterAssembly(typeof(Inkguard.Game.Windows.WindowBase).Assembly);
ComponentTypes.RegisterAssembly(typeof(ChaseTarget).Assembly);
// A scene that cannot be composed (an installer missing or doubled) ends the run with exit 1,
// whether its context runs as the scene loads or later in a frame (a level's context, run by the
// scene loader): the error is one line naming the scene and the object at fault.
using var quit = new CancellationTokenSource();
bool compositionFailed = false;
runtime.Module<ContextHost>().ContextFailed += _ =>
{
    compositionFailed = true;
    quit.Cancel();
};
// A scene the loader could not read later on (a level after the splash) ends the run the same way:
// its content error is already the one line naming the file and the place in it.
bool contentFailed = false;
runtime.Scenes.OperationFailed += (_, e) =>
{
    if (e is not ContentException) return;
    contentFailed = true;
    quit.Cancel();
};
var startScene = session.StartScene ?? LaunchOptions.DefaultScene;
if (!runtime.Scenes.IsInBuild(startScene))
{
    runtime.Log.Error($"Scene \"{startScene}\" is not in the build ({string.Join(", ", runtime.Scenes.BuildList)}).");
    return 2;
}
try
{
    // The splash and the levels start the game itself (its services, the splash, the loading
    // pipeline); any other scene (the demos) is opened on its own.
    if (GameBoot.StartsTheGame(startScene)) GameBoot.Start(runtime, startScene);
    else runtime.Scenes.LoadSceneNow(startScene);
}
catch (Exception e) when (e is ContentException or CompositionException)
{
    runtime.Log.Error(e.Message);
    return 1;
}

// Ctrl+C or a terminate request ends the run at the end of a frame, so the game shuts down as when
// its window closes (unsaved preferences are saved) instead of being cut off.
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    quit.Cancel();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
if (options.Headless && options.Frames is null && options.Replay is null) runtime.Log.Info("Running without a window until stopped (Ctrl+C).");

if (session.StartRecordingOrReplay([]) is { } cannotRecord)
{
    runtime.Log.Error(cannotRecord);
    return 2;
}

var host = new HostOptions
{
    Frames = options.Frames, Screenshot = options.Screenshot, DebugDraw = options.DebugDraw, Quit = quit.Token,
    Input = session.Input, Observers = session.Observers,
    Width = session.WindowSize.Width, Height = session.WindowSize.Height,
    // A scripted run (a frame count, a replay) opens at its own size each time; a played one where the last one closed.
    RememberWindow = options.Frames is null && options.Replay is null,
};
bool drawn = true;
try
{
    if (options.Headless) HeadlessHost.Run(runtime, host);
    else drawn = WindowHost.Run(runtime, host);
}
catch (InvalidOperationException e) when (!options.Headless)
{
    // A machine without a screen can still show the game on a virtual display.
    runtime.Log.Error($"{e.Message} Start it under a virtual display (xvfb-run -a dotnet run --project src/Desktop), or use --headless to run without a window.");
    return 1;
}
bool agreed = session.Finish();
return drawn && agreed && !compositionFailed && !contentFailed ? 0 : 1;
