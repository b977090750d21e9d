namespace Inkguard.Engine.Rendering;

/// <summary>Something that can show its inner state as lines (collider outlines, navigation meshes, paths).</summary>
public interface IDebugDrawSource
{
    void DrawDebug(IDebugLines lines);
}
