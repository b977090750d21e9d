namespace Inkguard.Game.Level;

/// <summary>The character templates as the project's context file names them.</summary>
public sealed class PrefabsBase : IPrefabsBase
{
    public PrefabsList PrefabsList { get; set; } = new();
}
