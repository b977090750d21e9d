using System.Globalization;
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Replay;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// The game playing itself, with a player's hand only: each frame it sets the host's pointer
/// (pressed or not, and where), never a game system. It looks at the level as a player looks at
/// the screen: on the tap menu it waits a moment and taps; in play it picks the group of enemies
/// that threatens the character most, works out where the group will be when a stroke could land,
/// and draws a short line along their way on the drawing plane straight above that spot, so the
/// falling chain lands on them, or just before them where they run into it head-on. It never aims
/// at the character, into a gate's doorway, at a pile already drawn, or twice at once at one place, and it keeps its lines
/// short: a chain across the whole road would wall in the character as well. After each level it writes one line,
/// "autoplay: level N won|lost after T s, S strokes, E enemies killed".
/// </summary>
public sealed class AutoplayInput : IInputFeed
{
    /// <summary>Seconds a menu is left on screen before the tap (it ignores taps for its first 0.65 s).</summary>
    public const float MenuWait = 1f;

    /// <summary>Enemies farther than this from the character (metres, on the ground) are left alone for now.</summary>
    public const float EngageDistance = 22f;

    /// <summary>A stroke is never aimed closer to the character than this, so the chain does not land in its way.</summary>
    public const float CharacterClearance = 3f;

    /// <summary>Enemies this close together count as one group.</summary>
    public const float GroupRadius = 2.5f;

    /// <summary>How far the pointer moves along the plane in a frame while drawing (metres).</summary>
    public const float StrokeStep = 0.3f;

    /// <summary>The longest line the bot draws (metres); shorter when the level's stroke budget is.</summary>
    public const float MaxStrokeLength = 3.5f;

    /// <summary>No chain reaches this close (metres, along the road) to a gate's doorway.</summary>
    public const float GateClearance = 1.2f;

    /// <summary>No chain is aimed within this distance (metres, on the ground) of an element already drawn.</summary>
    public const float PileRadius = 1f;

    /// <summary>Seconds before the bot draws again where it drew (the chain may still be falling there).</summary>
    public const double RestrikeSeconds = 1.5;

    /// <summary>Frames between the end of one stroke and the start of the next.</summary>
    public const int StrokeCooldownFrames = 12;

    private readonly List<Vector3> _strokePoints = new();
    private readonly HashSet<EcsEntity> _dead = new();
    private readonly Action<string>? _report;
    private Runtime _runtime = null!;
    private GameContext? _level;
    private int _levelEntered = -1;
    private EcsFilter<LinkComponent, EnemyComponent>? _enemies;
    private EcsFilter<EnemyComponent, DeathComponent>? _deadEnemies;
    private EcsFilter<MonoLinkComponent<DrawPlaneView>, DrawPlaneComponent>? _plane;
    private EcsFilter<MonoLinkComponent<DrawnObstacleView>>? _drawn;
    private EcsFilter<MonoLinkComponent<GateView>>? _gates;
    private DrawPlaneView? _planeBoxOf;
    private BoxCollider? _planeBox;
    private EGameStage _stage;
    private double _stageSince;
    private double _nextTap;
    private double _playStarted;
    private bool _attemptOpen;
    private int _strokeIndex = -1;
    private int _cooldown;
    private Vector2 _pointer;
    private bool _down;

    /// <param name="report">Where the line after each level goes (default: the game's log).</param>
    public AutoplayInput(Action<string>? report = null) => _report = report;

    /// <summary>Plays to lose: taps the menus but never draws (a soak's deliberate losses).</summary>
    public bool Idle { get; set; }

    /// <summary>Raised at each level's end, after its line is written.</summary>
    public event Action<AutoplayResult>? LevelEnded;

    /// <summary>Strokes drawn in the level being played.</summary>
    public int Strokes { get; private set; }

    public int EnemiesKilled => _dead.Count;

    public bool Feed(Runtime runtime, ref float deltaSeconds)
    {
        _runtime = runtime;
        var current = runtime.Module<CurrentLevel>();
        if (current.Context is null)
        {
            _level = null;
            _strokeIndex = -1;
            Point(_pointer, false);
            return true;
        }
        if (current.Entered != _levelEntered || !ReferenceEquals(current.Context, _level)) StartLevel(current);

        var now = runtime.Time.UnscaledTime;
        var stage = _level!.GameStage.CurrentStage;
        if (stage != _stage)
        {
            OnStage(_stage, stage, current.SceneName);
            _stage = stage;
            _stageSince = now;
            _nextTap = now + MenuWait;
        }
        CountDeaths();

        switch (stage)
        {
            case EGameStage.GameStart or EGameStage.GameOver or EGameStage.LevelCompleted:
                _strokeIndex = -1;
                Tap(now);
                break;
            case EGameStage.Play:
                Play();
                break;
            default:
                Point(_pointer, false);
                break;
        }
        return true;
    }

    private void StartLevel(CurrentLevel current)
    {
        _level = current.Context;
        _levelEntered = current.Entered;
        var watch = current.Watch!;
        _enemies = watch.Enemies;
        _deadEnemies = watch.DeadEnemies;
        _plane = watch.Plane;
        _drawn = watch.Drawn;
        _gates = watch.Gates;
        _stage = EGameStage.Empty;
        _attemptOpen = false;
        _strokeIndex = -1;
        _dead.Clear();
        Strokes = 0;
    }

    private void OnStage(EGameStage from, EGameStage to, string scene)
    {
        // A level can be over in the frame it starts (nothing left to fight), so the attempt is
        // counted from the tap that left the menu as well as from the start of play.
        if (to == EGameStage.Play && !_attemptOpen) OpenAttempt();
        if (_attemptOpen && to is EGameStage.LevelCompleted or EGameStage.GameOver)
        {
            _attemptOpen = false;
            var result = new AutoplayResult(scene, LevelNumber(scene), to == EGameStage.LevelCompleted,
                (float)(_runtime.Time.Time - _playStarted), Strokes, _dead.Count);
            var line = result.ToString();
            if (_report is not null) _report(line);
            else _runtime.Log.Info(line);
            LevelEnded?.Invoke(result);
        }
    }

    private void OpenAttempt()
    {
        _attemptOpen = true;
        _playStarted = _runtime.Time.Time;
        _dead.Clear();
        Strokes = 0;
        _cooldown = StrokeCooldownFrames;
    }

    private static int LevelNumber(string scene) =>
        int.TryParse(scene.AsSpan(scene.LastIndexOf('_') + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    private void CountDeaths()
    {
        var dead = _deadEnemies!;
        for (int i = 0; i < dead.Count; i++) _dead.Add(dead.GetEntity(i));
    }

    // ---- the menu ----

    private void Tap(double now)
    {
        var centre = new Vector2(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.5f);
        if (_down)
        {
            Point(centre, false);
            return;
        }
        if (now < _nextTap)
        {
            Point(centre, false);
            return;
        }
        // Press for a frame; if the menu is still there a second later, tap again.
        Point(centre, true);
        if (_stage is EGameStage.GameStart or EGameStage.GameOver && !_attemptOpen) OpenAttempt();
        _nextTap = now + MenuWait;
    }

    // ---- play ----

    private void Play()
    {
        if (_strokeIndex >= 0)
        {
            DrawStep();
            return;
        }
        Point(_pointer, false);
        if (Idle || _cooldown-- > 0) return;
        if (PlanStroke()) DrawStep();
    }

    /// <summary>Moves the pointer one step along the planned line: press on the first, release after the last.</summary>
    private void DrawStep()
    {
        var camera = Camera;
        if (camera is null)
        {
            EndStroke();
            return;
        }
        if (_strokeIndex >= _strokePoints.Count)
        {
            Point(_pointer, false);
            EndStroke();
            Strokes++;
            return;
        }
        var screen = camera.WorldToScreenPoint(_strokePoints[_strokeIndex]);
        _strokeIndex++;
        if (screen.Z <= 0 || !float.IsFinite(screen.X)) return;
        Point(new Vector2(screen.X, screen.Y), true);
    }

    private void EndStroke()
    {
        _strokeIndex = -1;
        _cooldown = StrokeCooldownFrames;
    }

    private Camera? Camera
    {
        get
        {
            var cameras = _level!.Camera;
            return cameras is { Count: > 0 } ? cameras.Get2(0).Camera : null;
        }
    }

    /// <summary>Chooses where to draw next; false when nothing needs drawing now.</summary>
    private bool PlanStroke()
    {
        var players = _level!.Player;
        var plane = _plane!;
        if (players is not { Count: > 0 } || plane.Count == 0 || Camera is null) return false;
        var character = players.Get1(0).View.Transform.Position;
        var planeView = plane.Get1(0).View;
        float length = StrokeLength();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / StrokeStep));
        // A stroke lands the time it takes to draw plus the time it takes to fall.
        float drawTime = (steps + 2) * Math.Max(_runtime.Time.DeltaTime, 1f / 60f);

        // The group that matters most: many enemies close together, near the character, that a
        // chain can still reach (not already under a pile, not where a stroke just went).
        var enemies = _enemies!;
        var world = _level.World;
        int best = -1;
        float bestScore = float.NegativeInfinity;
        Vector3 bestTarget = default, bestHeading = default;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (world.Has<DeathComponent>(enemies.GetEntity(i))) continue;
            var view = enemies.Get1(i).View;
            var p = view.Transform.Position;
            float distance = Flat(p - character).Length();
            if (distance > EngageDistance) continue;
            var velocity = view is EnemyView enemy && enemy.NavMeshAgent is { } agent ? Flat(agent.Velocity) : Vector3.Zero;
            float fallTime = MathF.Sqrt(2f * MathF.Max(PlaneHeightAbove(p, planeView) ?? 3f, 0.1f) / 9.81f);
            var target = p + velocity * (drawTime + fallTime);
            if (Flat(target - character).Length() < CharacterClearance || IsCovered(target) || WasStruckLately(target) || InGateway(target)) continue;
            int group = 0;
            for (int j = 0; j < enemies.Count; j++)
                if (!world.Has<DeathComponent>(enemies.GetEntity(j))
                    && Flat(enemies.Get1(j).View.Transform.Position - p).Length() < GroupRadius)
                    group++;
            float score = group * 4f - distance;
            if (score <= bestScore) continue;
            bestScore = score;
            best = i;
            bestTarget = target;
            // Along the line from the group to the character, the way it comes: the chain covers
            // where it will be a little early or late, and leaves the road beside it open. (Along
            // the group's own heading it could lie across the road when the group runs sideways,
            // and the character cannot get past a chain that closes the road.)
            var heading = Flat(character - target);
            bestHeading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        }
        if (best < 0) return false;

        Vector3? StrokePoint(int step)
        {
            var ground = bestTarget + bestHeading * (step / (float)steps - 0.5f) * length;
            return InGateway(ground) ? null : PlanePointAbove(ground, planeView);
        }

        // The line runs out from its middle both ways, and stops short of a doorway or the plane's edge.
        _strokePoints.Clear();
        int middle = steps / 2, first = middle, last = middle;
        while (first > 0 && StrokePoint(first - 1) is not null) first--;
        while (last < steps && StrokePoint(last + 1) is not null) last++;
        for (int s = first; s <= last; s++)
            if (StrokePoint(s) is { } onPlane) _strokePoints.Add(onPlane);
        if (_strokePoints.Count < 3) return false;
        Remember(bestTarget);
        _strokeIndex = 0;
        return true;
    }

    /// <summary>Something drawn already lies there: another chain would land on the pile, not on the enemy.</summary>
    private bool IsCovered(Vector3 ground)
    {
        var drawn = _drawn!;
        for (int i = 0; i < drawn.Count; i++)
        {
            var elements = drawn.Get1(i).View.Elements;
            for (int e = 0; e < elements.Count; e++)
                if (!elements[e].IsDestroyed && Flat(elements[e].Transform.Position - ground).Length() < PileRadius) return true;
        }
        return false;
    }

    /// <summary>A chain in a gate's doorway would close the door the character has to walk through.</summary>
    private bool InGateway(Vector3 at)
    {
        var gates = _gates!;
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = gates.Get1(i).View.Transform;
            if (MathF.Abs(Vector3.Dot(Flat(at - gate.Position), Flat(gate.Forward))) < GateClearance) return true;
        }
        return false;
    }

    private readonly (Vector3 At, double Time)[] _recent = new (Vector3, double)[4];
    private int _recentNext;

    private void Remember(Vector3 target)
    {
        _recent[_recentNext] = (target, _runtime.Time.Time);
        _recentNext = (_recentNext + 1) % _recent.Length;
    }

    /// <summary>A stroke went there a moment ago (it may still be falling).</summary>
    private bool WasStruckLately(Vector3 target)
    {
        double now = _runtime.Time.Time;
        foreach (var (at, time) in _recent)
            if (now - time < RestrikeSeconds && time > 0 && Flat(at - target).Length() < GroupRadius) return true;
        return false;
    }

    private float StrokeLength()
    {
        float budget = _level!.GameConfig?.GlobalConfig.MaxDrawSumDistance ?? 0;
        return budget > 0 ? MathF.Min(MaxStrokeLength, budget * 0.9f) : MaxStrokeLength;
    }

    /// <summary>
    /// The point of the drawing plane straight above a ground point (where a chain drawn there falls
    /// back to), if the plane reaches over it. Worked out from the plane's box, not by casting a ray:
    /// a ray cast brings the physics world up to date, and the bot must leave the game exactly as it
    /// finds it, or a replay of its run (without the bot) would not play out the same.
    /// </summary>
    private Vector3? PlanePointAbove(Vector3 ground, DrawPlaneView plane)
    {
        if (!ReferenceEquals(_planeBoxOf, plane))
        {
            _planeBoxOf = plane;
            _planeBox = PlaneBox(plane);
        }
        var box = _planeBox;
        if (box is null) return null;
        var t = box.Transform;
        var from = t.InverseTransformPoint(ground);
        var up = t.InverseTransformPoint(ground + Vector3.UnitY) - from;
        if (MathF.Abs(up.Y) < 1e-6f) return null;
        var half = box.Size * 0.5f;
        float top = box.Center.Y + half.Y;
        var local = from + up * ((top - from.Y) / up.Y);
        if (MathF.Abs(local.X - box.Center.X) > half.X || MathF.Abs(local.Z - box.Center.Z) > half.Z) return null;
        return t.TransformPoint(local);
    }

    /// <summary>The box the pointer's ray must hit: on the object named "DrawPlane", the view's own or one below it.</summary>
    private static BoxCollider? PlaneBox(DrawPlaneView plane)
    {
        if (plane.Name == DrawPlaneView.PlaneObjectName) return plane.GetComponent<BoxCollider>();
        foreach (var box in plane.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: false))
            if (box.GameObject.Name == DrawPlaneView.PlaneObjectName) return box;
        return null;
    }

    private float? PlaneHeightAbove(Vector3 ground, DrawPlaneView plane) =>
        PlanePointAbove(ground, plane) is { } p ? p.Y - ground.Y : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Point(Vector2 at, bool down)
    {
        _pointer = at;
        _down = down;
        _runtime.Input.SetPointer(at, down);
    }
}
