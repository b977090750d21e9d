using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

/// <summary>
/// Where the folders say that a moment worth hearing or feeling happened (where in the world, if it
/// matters); the sound and the feel of the game listen here, so the code that crushes an enemy need
/// not know what a crunch sounds like. One per runtime; raising allocates nothing.
/// </summary>
public sealed class GameCues : IRuntimeModule
{
    public void Attach(Runtime runtime)
    {
    }

    public event Action<EGameCue, Vector3>? Raised;

    public void Raise(EGameCue cue, Vector3 position = default) => Raised?.Invoke(cue, position);
}
