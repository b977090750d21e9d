using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>
/// The debug view (F3 in the window): subsystems register a source that draws lines in world
/// space each frame while the view is on. The host owns the drawing; nothing here touches a GPU.
/// </summary>
public sealed class DebugDraw : IRuntimeModule
{
    private readonly List<IDebugDrawSource> _sources = new();

    /// <summary>Whether the host draws the sources this frame.</summary>
    public bool Enabled { get; set; }

    public IReadOnlyList<IDebugDrawSource> Sources => _sources;

    public void Attach(Runtime runtime) { }

    public void Add(IDebugDrawSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void Remove(IDebugDrawSource source) => _sources.Remove(source);

    /// <summary>Lets every source draw into <paramref name="lines"/>; one failing source does not stop the others.</summary>
    public void DrawAll(IDebugLines lines, Logging.ILog log)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].DrawDebug(lines); }
            catch (Exception e) { log.Exception(e, $"debug drawing of {_sources[i].GetType().Name}"); }
        }
    }
}
