namespace Inkguard.Game.Player;

/// <summary>Switches the touch pad's presses and releases on; the level's initializer does it once.</summary>
public interface ITouchpadViewController
{
    void SetActive(bool value);
}
