namespace Inkguard.Game.World;

/// <summary>Put on the character's entity when it walks through a gate's door; the level's choice-reactive objects answer it.</summary>
public struct ChoiceMadeEvent
{
    public EGameChoice Choice;
}
