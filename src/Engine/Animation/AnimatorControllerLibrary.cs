using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Animation;

/// <summary>
/// Animator controllers by name: read once from content/animators/NAME.json and shared by every
/// animator that names them. Code (tests, tools) may register controllers of its own.
/// </summary>
public sealed class AnimatorControllerLibrary : IRuntimeModule
{
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private string? _folder;
    private Runtime? _runtime;

    /// <summary>The folder of controller files (default: "animators" in the runtime's content folder).</summary>
    public string Folder
    {
        get => _folder ??= Path.Combine(ContentRoot(), "animators");
        set => _folder = Path.GetFullPath(value);
    }

    public void Attach(Runtime runtime) => _runtime = runtime;

    private string ContentRoot() =>
        _runtime is not null && _runtime.TryGetModule<ContentLibrary>(out var content) ? content.Root : ContentPaths.FindRoot();

    public void Register(AnimatorController controller) => _controllers[controller.Name] = controller;

    /// <summary>The controller of that name; reads its file the first time.</summary>
    public AnimatorController Get(string name)
    {
        if (_controllers.TryGetValue(name, out var controller)) return controller;
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
            throw new ArgumentException($"\"{name}\" is not an animator controller name.", nameof(name));
        string file = Path.Combine(Folder, name + ".json");
        string display = $"content/animators/{name}.json";
        if (!File.Exists(file)) throw new ContentException(display, "", $"no animator controller named \"{name}\"");
        controller = AnimatorControllerReader.Parse(File.ReadAllText(file), name, display);
        _controllers[name] = controller;
        return controller;
    }

    /// <summary>Names of the controller files in the folder.</summary>
    public IEnumerable<string> FileNames =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];
}
