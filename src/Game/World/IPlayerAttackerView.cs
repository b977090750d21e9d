namespace Inkguard.Game.World;

/// <summary>A view of something that can catch the character; it is told so and stops where it is.</summary>
public interface IPlayerAttackerView
{
    void OnPlayerAttack();
}
