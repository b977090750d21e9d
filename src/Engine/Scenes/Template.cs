using System.Text.Json;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// A template: one object with its children and components, read from content/templates/NAME.json.
/// Instantiating it builds a fresh copy (<see cref="ContentLibrary.Instantiate(Template, Core.Transform?, bool)"/>).
/// </summary>
public sealed class Template
{
    internal Template(string name, string file, JsonElement root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    public string Name { get; }
    /// <summary>The file it came from, for error messages.</summary>
    public string File { get; }
    internal JsonElement Root { get; }

    /// <summary>How copies are built once the file has been read into steps (none: from the file each time).</summary>
    internal TemplateRecipe? Recipe;
    internal bool RecipeRead;

    public override string ToString() => $"Template {Name}";
}
