using System.Numerics;
using System.Text.Json;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// The game's content folder: scene files (the build list) and templates. Attach it to a
/// runtime with <see cref="UseContent"/>; templates are read once and kept until unused assets
/// are released (a template still held, by a spawner say, keeps working: it owns its copy of the file).
/// </summary>
public sealed class ContentLibrary : IRuntimeModule, ISceneSource
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private Runtime? _runtime;
    private string? _root;

    public string Root => _root ??= ContentPaths.FindRoot();
    public string ScenesFolder => Path.Combine(Root, "scenes");
    public string TemplatesFolder => Path.Combine(Root, "templates");

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.UnusedAssetsReleased += ReleaseTemplates;
    }

    /// <summary>Serves scenes and templates from <paramref name="root"/> (default: <see cref="ContentPaths.FindRoot"/>).</summary>
    public static ContentLibrary UseContent(Runtime runtime, string? root = null)
    {
        var library = runtime.Module<ContentLibrary>();
        if (root is not null) library._root = Path.GetFullPath(root);
        if (!library._registered)
        {
            runtime.Scenes.AddSource(library);
            library._registered = true;
        }
        return library;
    }

    private bool _registered;

    // ---- scenes ----

    public IEnumerable<string> SceneNames =>
        Directory.Exists(ScenesFolder)
            ? Directory.EnumerateFiles(ScenesFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];

    public bool Contains(string sceneName) => IsPlainName(sceneName) && File.Exists(ScenePath(sceneName));

    public void Build(Scene scene)
    {
        var file = ScenePath(scene.Name);
        using var document = Parse(file);
        new ObjectBuilder(this).BuildScene(scene, DisplayPath(file), document.RootElement);
    }

    private string ScenePath(string name) => Path.Combine(ScenesFolder, name + ".json");

    // ---- templates ----

    public Template? FindTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        if (!IsPlainName(name)) return null;
        var file = Path.Combine(TemplatesFolder, name + ".json");
        if (!File.Exists(file)) return null;
        using var document = Parse(file);
        var template = new Template(name, DisplayPath(file), document.RootElement.Clone());
        _templates[name] = template;
        return template;
    }

    public Template GetTemplate(string name) =>
        FindTemplate(name) ?? throw new ContentException(DisplayPath(Path.Combine(TemplatesFolder, name + ".json")), "",
            $"no template named \"{ContentJson.Shown(name)}\"{ClosestName.Hint(name, TemplateNames)}");

    /// <summary>The names of the template files (for suggestions in errors).</summary>
    public IEnumerable<string> TemplateNames =>
        Directory.Exists(TemplatesFolder)
            ? Directory.EnumerateFiles(TemplatesFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];

    /// <summary>The templates folder as errors show it ("content/templates").</summary>
    public string TemplatesDisplayPath => DisplayPath(TemplatesFolder);

    /// <summary>
    /// A fresh copy of the template under <paramref name="parent"/> (or at the root of the active scene).
    /// With <paramref name="instantiateInWorldSpace"/> the template's own pose is taken as a world pose;
    /// otherwise as local to the parent.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var scene = parent?.GameObject.Scene ?? Runtime.Scenes.ActiveScene;
        var go = BuildCopy(template, scene, parent);
        if (instantiateInWorldSpace && parent is not null)
        {
            var t = go.Transform;
            var (p, r, s) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            t.Position = p;
            t.Rotation = r;
            var ps = parent.LossyScale;
            t.LocalScale = new Vector3(s.X / ps.X, s.Y / ps.Y, s.Z / ps.Z);
        }
        Scene.Release(go);
        return go;
    }

    /// <summary>A fresh copy of the template placed at a world pose.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Runtime.Scenes.ActiveScene;
        var go = BuildCopy(template, scene, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        Scene.Release(go);
        return go;
    }

    public GameObject Instantiate(string templateName, Transform? parent = null) => Instantiate(GetTemplate(templateName), parent);

    /// <summary>
    /// The first copy is built from the file, which reports what is wrong in it; once one has been built,
    /// the template is read into a recipe and later copies are built from that.
    /// </summary>
    private GameObject BuildCopy(Template template, Scene scene, Transform? parent)
    {
        if (template.Recipe is { } recipe) return recipe.Build(scene, parent);
        var builder = new ObjectBuilder(this);
        var go = builder.BuildTemplate(template, scene, parent);
        if (!template.RecipeRead)
        {
            template.RecipeRead = true;
            template.Recipe = TemplateRecipe.TryRead(template, builder);
        }
        return go;
    }

    private void ReleaseTemplates() => _templates.Clear();

    private Runtime Runtime => _runtime ?? throw new InvalidOperationException("The content library is not attached to a runtime.");

    private JsonDocument Parse(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(DisplayPath(file), "", $"cannot read the file: {e.Message}", e); }
        JsonDocument document;
        try { document = JsonDocument.Parse(text, ContentJson.ReadOptions); }
        catch (JsonException e)
        {
            throw new ContentException(DisplayPath(file), "", $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        try
        {
            ContentJson.Check(document.RootElement, DisplayPath(file));
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>A path relative to the content folder's parent ("content/scenes/Level_0.json") for messages.</summary>
    private string DisplayPath(string file)
    {
        var parent = Path.GetDirectoryName(Root) ?? Root;
        return Path.GetRelativePath(parent, file).Replace('\\', '/');
    }

    // Scene and template names are plain file names: no folders, no way out of the content folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');
}
