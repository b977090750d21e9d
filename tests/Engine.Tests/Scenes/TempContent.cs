/*
 * Writes JSON files into a folder of its own under the system's temporary path. Scene and Template
 * return the same instance, so a test can chain its files before it creates a runtime, and Dispose
 * deletes the folder.
 */
namespace Inkguard.Engine.Tests.Scenes;

/// <summary>A throw-away content folder with scenes/ and templates/.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "inkguard-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    public string Root { get; }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public TempContent Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    public void Dispose()
    {
        // An I/O error during the clean-up must not fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
