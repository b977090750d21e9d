using System.Globalization;

namespace Inkguard.Game.App;

/// <summary>How one level went for the autoplay player; <see cref="ToString"/> is its line in the log.</summary>
public readonly record struct AutoplayResult(string Scene, int Level, bool Won, float Seconds, int Strokes, int EnemiesKilled)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: level {Level} {(Won ? "won" : "lost")} after {Seconds:0.0} s, {Strokes} strokes, {EnemiesKilled} enemies killed");
}
