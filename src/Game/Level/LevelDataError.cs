using Inkguard.Engine.Core;

namespace Inkguard.Game.Level;

/// <summary>
/// Reports a fault in a level's data the way content errors read everywhere: the level's file, then
/// the path of the object inside it, then what is wrong. The object that has the fault does without
/// the missing piece; the rest of the level plays.
/// </summary>
public static class LevelDataError
{
    public static void Report(Component where, string problem)
    {
        var go = where.GameObject;
        go.Runtime.Log.Error($"content/scenes/{go.Scene.Name}.json: {go.Transform.HierarchyPath}: {where.GetType().Name}: {problem}");
    }
}
