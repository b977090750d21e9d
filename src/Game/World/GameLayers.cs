using Inkguard.Engine.Core;
using Inkguard.Game.World;

// Declared on the assembly so that scene files can name them before any of the game's code has run.
[assembly: Layer(GameLayers.Ground, nameof(GameLayers.Ground))]
[assembly: Layer(GameLayers.DrawPlane, nameof(GameLayers.DrawPlane))]
[assembly: Layer(GameLayers.Enemy, nameof(GameLayers.Enemy))]
[assembly: Layer(GameLayers.Player, nameof(GameLayers.Player))]
[assembly: Layer(GameLayers.Obstacle, nameof(GameLayers.Obstacle))]
[assembly: Layer(GameLayers.Drawn, nameof(GameLayers.Drawn))]

namespace Inkguard.Game.World;

/// <summary>
/// The game's object layers, numbered after the engine's own (0..5): scene files name them, and the
/// game's ray casts and contacts tell things apart by them.
/// </summary>
public static class GameLayers
{
    public const int Ground = 6;
    public const int DrawPlane = 7;
    public const int Enemy = 8;
    public const int Player = 9;
    public const int Obstacle = 10;
    public const int Drawn = 11;
}
