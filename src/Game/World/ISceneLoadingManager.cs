namespace Inkguard.Game.World;

/// <summary>The only way to change scene: behind the black fade, through the loading pipeline.</summary>
public interface ISceneLoadingManager
{
    void LoadScene(string name);
}
