using System.Numerics;

namespace Inkguard.Game.Player;

/// <summary>This frame's stick direction (zero when the stick is idle); gone at the frame's end.</summary>
public struct StickInputComponent
{
    public Vector2 Direction;
}
