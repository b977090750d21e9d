using Inkguard.Desktop;
using Inkguard.Engine.Core;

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
if (options.Scene is not null && runtime.Scenes.IsInBuild(options.Scene))
    runtime.Scenes.LoadSceneNow(options.Scene);

// Headless: the same loop with a fixed step and nothing drawn.
int frames = options.Frames ?? int.MaxValue;
for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
return 0;
