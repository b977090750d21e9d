namespace Inkguard.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (but the objects that survive scene loads), then loads.</summary>
    Single,
    Additive,
}
