using Inkguard.Engine.Core;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Where a run can be checked against a recording of it. The game registers a fingerprint of its
/// world (<see cref="UseWorldHash"/>) and says when something worth checking happened
/// (<see cref="Reach"/>: a level won or lost); a recorder writes the fingerprint down there, and a
/// replay compares it with the one written. Without a recorder or a replay it costs nothing.
///
/// The fingerprint also takes in the run's random source (seed and draws made), so a run that
/// drew one number more than the recorded one is caught even where the world looks the same.
/// </summary>
public sealed class RunCheckpoints : IRuntimeModule
{
    private Runtime _runtime = null!;
    private Func<ulong>? _worldHash;

    public void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>Raised at each <see cref="Reach"/> with its label, for whoever keeps or checks the run.</summary>
    public event Action<string>? Reached;

    /// <summary>Whether anything listens (a recorder or a replay): callers may skip making a label otherwise.</summary>
    public bool IsWatched => Reached is not null;

    /// <summary>
    /// Sets the fingerprint of the world; disposing the handle takes it away again (a level's
    /// context registers it and lets go when it is torn down). One at a time: the newest wins.
    /// </summary>
    public IDisposable UseWorldHash(Func<ulong> worldHash)
    {
        ArgumentNullException.ThrowIfNull(worldHash);
        _worldHash = worldHash;
        return new Registration(this, worldHash);
    }

    /// <summary>
    /// The fingerprint now: the game's world hash, or without one the pose of every object in the
    /// loaded scenes, and the random source's position.
    /// </summary>
    public ulong Hash()
    {
        var hash = new StateHash();
        if (_worldHash is not null) hash.Add(_worldHash());
        else
        {
            var scenes = _runtime.Scenes.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++)
            {
                hash.Add(scenes[i].Name);
                var roots = scenes[i].Roots;
                for (int r = 0; r < roots.Count; r++) AddPoses(ref hash, roots[r]);
            }
        }
        hash.Add(_runtime.Random.Seed);
        hash.Add(_runtime.Random.Draws);
        return hash.Value;
    }

    private static void AddPoses(ref StateHash hash, Transform transform)
    {
        hash.Add(transform.GameObject.ActiveSelf);
        hash.Add(transform.Position);
        hash.Add(transform.Rotation);
        for (int i = 0; i < transform.ChildCount; i++) AddPoses(ref hash, transform.GetChild(i));
    }

    /// <summary>A point worth checking was reached (for example "Level_0 won").</summary>
    public void Reach(string label) => Reached?.Invoke(label);

    private sealed class Registration(RunCheckpoints owner, Func<ulong> worldHash) : IDisposable
    {
        public void Dispose()
        {
            if (owner._worldHash == worldHash) owner._worldHash = null;
        }
    }
}
