using Inkguard.Engine.Core;

namespace Inkguard.Game.Screens;

/// <summary>
/// Asks the black screen to cover (<see cref="IsShow"/>) or uncover the game over
/// <see cref="Duration"/> seconds (0: the default of 0.2 s), then call <see cref="Complete"/>.
/// A fully transparent black <see cref="ChangeColor"/> keeps the screen's colour.
/// </summary>
public readonly record struct SignalBlackScreen(bool IsShow, Action? Complete, float Duration, Color ChangeColor);
