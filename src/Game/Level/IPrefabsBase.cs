namespace Inkguard.Game.Level;

/// <summary>The character templates, bound for the whole game next to the tuning.</summary>
public interface IPrefabsBase
{
    PrefabsList PrefabsList { get; }
}
