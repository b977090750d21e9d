namespace Inkguard.Game.Windows;

/// <summary>A screen controller that the level's initializer sets up once, before the first window opens.</summary>
public interface IUiInitializable
{
    void Initialize();
}
