using Inkguard.Desktop;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;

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

using var runtime = new Runtime();
// The data folder (save file, preferences) is chosen before anything reads it.
runtime.Module<StorageModule>().Open(options.DataDir);
ContentLibrary.UseContent(runtime);
if (options.Scene is not null)
{
    if (!runtime.Scenes.IsInBuild(options.Scene))
    {
        runtime.Log.Error($"Scene \"{options.Scene}\" is not in the build ({string.Join(", ", runtime.Scenes.BuildList)}).");
        return 2;
    }
    try
    {
        runtime.Scenes.LoadSceneNow(options.Scene);
    }
    catch (ContentException e)
    {
        runtime.Log.Error(e.Message);
        return 1;
    }
}

// Headless: the same loop with a fixed step and nothing drawn.
int frames = options.Frames ?? int.MaxValue;
for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
return 0;
