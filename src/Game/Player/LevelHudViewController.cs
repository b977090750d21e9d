using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>
/// Keeps the level HUD up to date while it is shown: the level's number from the record
/// (<c>CurrentLevelIndex</c> + 1, read once when the level starts: leaving for the next level advances
/// the counters while this level still fades out) and the share of the way from where the character started to the
/// finish, measured along that line so that steps sideways do not count.
/// </summary>
public sealed class LevelHudViewController : UiController<LevelHudView>, ITickable
{
    private readonly GameContext _context;
    private EcsFilter<LinkComponent, FinishComponent>? _finish;
    private Vector3? _start;
    private int _levelNumber;

    public LevelHudViewController(GameContext context)
    {
        _context = context;
    }

    protected override void OnShow() => Refresh();

    public void Tick()
    {
        // The character stands at its start until play begins; where it first stands is where the way begins.
        if (_start is null && _context.Player is { IsEmpty: false } player) _start = player.Get1(0).View.Transform.Position;
        if (IsActive) Refresh();
    }

    private void Refresh()
    {
        if (_context.World is null) return;
        if (_levelNumber == 0 && _context.GameData is { IsEmpty: false }) _levelNumber = _context.CurrentLevelIndex() + 1;
        View.SetLevel(_levelNumber == 0 ? 1 : _levelNumber);
        View.SetProgress(Progress());
    }

    /// <summary>0 at the start, 1 at the finish; 0 while the level has no character or finish.</summary>
    private float Progress()
    {
        _finish ??= _context.World.GetFilter<EcsFilter<LinkComponent, FinishComponent>>();
        if (_finish.IsEmpty || _context.Player.IsEmpty || _start is not { } start) return 0f;
        var way = _finish.Get1(0).View.Transform.Position - start;
        way.Y = 0;
        float length = way.Length();
        if (length < 0.01f) return 1f;
        var walked = _context.Player.Get1(0).View.Transform.Position - start;
        return Vector3.Dot(walked, way) / (length * length);
    }
}
