using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// Turns pointer strokes on the drawing plane into falling obstacles. While the button is held over the
/// plane, elements are laid under a kinematic root along the pointer's path, at most one a frame and at
/// least the template's spacing apart; lifting the button, leaving the plane or spending the stroke's
/// length budget drops the chain as one body, and every living enemy re-plans its route half a second
/// later. After a drop that the button did not end, nothing new starts until the button is lifted.
/// Acts only in <see cref="EGameStage.Play"/>.
/// </summary>
public sealed class DrawObjectsSystem : IEcsUpdateSystem
{
    /// <summary>How far the pointer ray reaches (world units).</summary>
    public const float RayLength = 999f;

    /// <summary>While held in the air and once dropped, the root moves only along world Y and never turns.</summary>
    public const RigidbodyConstraints RootConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

    /// <summary>Seconds after a drop at which every living enemy plans its route again.</summary>
    public const float RePlanDelay = 0.5f;

    public const string RootObjectName = "DrawnObstacle";

    private readonly GameContext _context;
    private readonly Runtime _runtime;
    private readonly ILog _log;
    private readonly EcsWorld _world = null!;
    private readonly EcsFilter<MonoLinkComponent<DrawPlaneView>, DrawPlaneComponent> _plane = null!;
    private readonly EcsFilter<EnemyComponent>.Exclude<DeathComponent> _livingEnemies = null!;

    /// <summary>The obstacle being drawn, or none.</summary>
    public GameObject? RootObject;

    private DrawnObstacleView? _rootView;
    private Rigidbody? _rootBody;
    private bool _isTapLock;
    private Template? _currentElementPrefab;
    // The current template's spacing and turn, read from its first copy (every copy carries the same values).
    // Picks and turns draw from the run's one random source, so a seeded run repeats.
    private float _drawDelta;
    private Vector2 _randomRotation;
    private bool _checked;
    private bool _canDraw;
    private bool _wasInPlay;

    public DrawObjectsSystem(GameContext context, DiContainer container)
        : this(context, container.Runtime)
    {
    }

    internal DrawObjectsSystem(GameContext context, Runtime runtime)
    {
        _context = context;
        _runtime = runtime;
        _log = runtime.Log;
    }

    internal bool IsTapLock => _isTapLock;

    public void Run()
    {
        if (_context.GameStage.CurrentStage != EGameStage.Play)
        {
            _wasInPlay = false;
            if (_canDraw) _plane.Get1(0).View.InkMeter?.Hide();
            return;
        }
        if (!_checked) CheckLevel();
        if (!_canDraw) return;
        var plane = _plane.Get1(0).View;
        ref var stroke = ref _plane.Get2(0);
        if (!_wasInPlay)
        {
            _wasInPlay = true;
            // The menus take their tap on the press, so play begins with that press still down (even in
            // the frame of the press): it started or restarted the level and draws nothing until lifted.
            if (stroke.PlaneStage == EDrawPlaneStage.Wait && _runtime.Input.GetPointer(0)) _isTapLock = true;
        }
        if (RootObject is { IsDestroying: true }) ForgetRemovedStroke(ref stroke);
        Step(ref stroke, plane);
        UpdateInkMeter(ref stroke, plane);
    }

    private void Step(ref DrawPlaneComponent stroke, DrawPlaneView plane)
    {
        // The drag recorded in the previous frame: at most one element a frame, however far the pointer went.
        if (stroke.PlaneStage == EDrawPlaneStage.InDraw && stroke.DragDelta.Length() >= _drawDelta)
            CreateNewDrawnElement(ref stroke, plane);

        var input = _runtime.Input;
        if (!input.GetPointer(0))
        {
            _isTapLock = false;
            EndStroke(ref stroke, plane);
            return;
        }
        if (stroke.Lenght >= MaxDrawSumDistance)
        {
            EndStroke(ref stroke, plane);
            return;
        }

        var camera = _context.Camera.Get2(0).Camera;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (!_runtime.Module<PhysicsWorld>().Raycast(ray, out var hit, RayLength, plane.IgnoreRaycast)
            || hit.GameObject.Name != DrawPlaneView.PlaneObjectName
            || _isTapLock)
        {
            ReleaseDrawn(ref stroke, plane);
            return;
        }

        var local = plane.Transform.InverseTransformPoint(hit.Point);
        if (stroke.PlaneStage == EDrawPlaneStage.InDraw)
        {
            stroke.CurrentPosition = hit.Point;
            stroke.CurrentLocalPosition = local;
            stroke.DragDelta = local - stroke.LastLocalPosition;
            return;
        }
        stroke.LastPosition = stroke.CurrentPosition = hit.Point;
        stroke.LastLocalPosition = stroke.CurrentLocalPosition = local;
        stroke.DragDelta = Vector3.Zero;
        stroke.PlaneStage = EDrawPlaneStage.InDraw;
        CreateNewDrawnElement(ref stroke, plane);
    }

    private void EndStroke(ref DrawPlaneComponent stroke, DrawPlaneView plane)
    {
        if (stroke.PlaneStage == EDrawPlaneStage.InDraw) ReleaseDrawn(ref stroke, plane);
        stroke.PlaneStage = EDrawPlaneStage.Wait;
    }

    private float MaxDrawSumDistance => _context.GameConfig?.GlobalConfig.MaxDrawSumDistance ?? float.PositiveInfinity;

    private void CreateNewDrawnElement(ref DrawPlaneComponent stroke, DrawPlaneView plane)
    {
        if (RootObject is null)
        {
            _currentElementPrefab = PickTemplate(plane);
            var root = plane.GameObject.Scene.CreateObject(RootObjectName);
            _rootView = root.AddComponent<DrawnObstacleView>();
            _rootBody = root.AddComponent<Rigidbody>();
            _rootBody.IsKinematic = true;
            _rootBody.Constraints = RootConstraints;
            root.Transform.SetParent(plane.Transform, worldPositionStays: true);
            _world.CreateMonoLinkEntity(_rootView);
            RootObject = root;
        }
        _currentElementPrefab ??= PickTemplate(plane);

        var copy = _runtime.Module<ContentLibrary>().Instantiate(_currentElementPrefab, RootObject.Transform);
        var element = copy.GetComponent<DrawnObstacleElementView>();
        if (element is null)
        {
            _log.Error($"{plane.GameObject.Scene.Name}: the drawing element template \"{_currentElementPrefab.Name}\" ({_currentElementPrefab.File}) has no {nameof(DrawnObstacleElementView)} on its root; it was not laid.");
            copy.Destroy();
        }
        else
        {
            if (_rootView!.Elements.Count == 0)
            {
                _drawDelta = element.DrawDelta;
                _randomRotation = element.RandomRotation;
            }
            element.OnDraw();
            _rootView.Elements.Add(element);
            var t = element.Transform;
            if (stroke.DragDelta != Vector3.Zero)
            {
                t.Position = (stroke.LastPosition + stroke.CurrentPosition) * 0.5f;
                t.Rotation = MathEx.FromToRotation(Vector3.UnitX, Vector3.Normalize(stroke.DragDelta));
                float turn = _runtime.Random.Range(_randomRotation);
                t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            }
            else
            {
                t.Position = stroke.CurrentPosition;
            }
            _runtime.Module<GameCues>().Raise(EGameCue.ElementLaid, t.Position);
        }

        stroke.Lenght += stroke.DragDelta.Length();
        stroke.DragDelta = Vector3.Zero;
        stroke.LastPosition = stroke.CurrentPosition;
        stroke.LastLocalPosition = stroke.CurrentLocalPosition;
    }

    private Template PickTemplate(DrawPlaneView plane) =>
        plane.DrawnElementPrefabs[_runtime.Random.Next(plane.DrawnElementPrefabs.Count)];

    private void ReleaseDrawn(ref DrawPlaneComponent stroke, DrawPlaneView plane)
    {
        if (RootObject is null) return;
        _isTapLock = true;
        foreach (var element in _rootView!.Elements)
            if (!element.IsDestroyed) element.OnRelease();

        foreach (var i in _livingEnemies)
        {
            _livingEnemies.Get1(i).TimeSinceLastPathUpdate = 0;
            _world.GetOrAdd<UpdatePathRequestComponent>(_livingEnemies.GetEntity(i)).Timer = RePlanDelay;
        }

        // It keeps its constraints: it falls straight down without turning.
        _rootBody!.IsKinematic = false;
        RootObject.Transform.SetParent(null, worldPositionStays: true);

        stroke.PlaneStage = EDrawPlaneStage.Wait;
        stroke.Lenght = 0;
        RootObject = null;
        _rootView = null;
        _rootBody = null;
    }

    /// <summary>
    /// A stroke held when play stopped stays as it was; if the level restarted meanwhile, its obstacle
    /// went with the restart. Its state goes too, so that nothing is laid under a removed root.
    /// </summary>
    private void ForgetRemovedStroke(ref DrawPlaneComponent stroke)
    {
        RootObject = null;
        _rootView = null;
        _rootBody = null;
        stroke.PlaneStage = EDrawPlaneStage.Wait;
        stroke.Lenght = 0;
        stroke.DragDelta = Vector3.Zero;
    }

    private void UpdateInkMeter(ref DrawPlaneComponent stroke, DrawPlaneView plane)
    {
        var meter = plane.InkMeter;
        if (meter is null) return;
        if (!_runtime.Input.GetPointer(0))
        {
            meter.Hide();
            return;
        }
        float budget = MaxDrawSumDistance;
        meter.Show(float.IsPositiveInfinity(budget) || budget <= 0 ? 1f : 1f - stroke.Lenght / budget);
    }

    /// <summary>
    /// A level without a drawing plane, or whose plane has no element templates, does not draw: one
    /// warning says what is missing, and the rest of the level plays.
    /// </summary>
    private void CheckLevel()
    {
        _checked = true;
        string level = _context.SceneData is { } anchor ? anchor.GameObject.Scene.Name : _runtime.Scenes.ActiveScene.Name;
        if (_plane.IsEmpty)
        {
            _log.Warning($"{level}: no drawing plane ({nameof(DrawPlaneView)}); strokes draw nothing in this level.");
            return;
        }
        var plane = _plane.Get1(0).View;
        if (plane.DrawnElementPrefabs is null || plane.DrawnElementPrefabs.Count == 0 || plane.DrawnElementPrefabs.Contains(null!))
        {
            _log.Warning($"{level}: the drawing plane \"{plane.Transform.HierarchyPath}\" has no element templates ({nameof(DrawPlaneView.DrawnElementPrefabs)}); strokes draw nothing in this level.");
            return;
        }
        if (_context.Camera.IsEmpty)
        {
            _log.Warning($"{level}: no camera group to cast strokes through; strokes draw nothing in this level.");
            return;
        }
        _canDraw = true;
    }
}
