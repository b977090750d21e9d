namespace Inkguard.Engine.Core;

/// <summary>Where scenes come from: scene files, or scenes built in code (tests, tools).</summary>
public interface ISceneSource
{
    IEnumerable<string> SceneNames { get; }
    bool Contains(string sceneName);
    /// <summary>Fills the freshly made <paramref name="scene"/>; its objects get their lifecycle calls afterwards.</summary>
    void Build(Scene scene);
}
