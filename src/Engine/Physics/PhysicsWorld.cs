using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Timing;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Inkguard.Engine.Physics;

/// <summary>
/// The runtime's physics: rigid bodies and colliders in one Jitter world, stepped once per fixed
/// step (0.02 s) on the main thread. Before a step, bodies take up what changed in their
/// transforms; after it, dynamic bodies write their poses back and the step's trigger and
/// collision events are delivered. Reach it with <c>runtime.Module&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeModule, IFrameStep, IDisposable, IBroadPhaseFilter
{
    /// <summary>A kinematic body that jumps farther than this in one step is put there, not swept there.</summary>
    public const float TeleportDistance = 5f;

    private static ILog? s_jitterLog;
    private ILog? _jitterLogBefore;

    private readonly JWorld _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<BodyLink> _links = new();
    private readonly List<BodyLink> _dirtyLinks = new();
    private readonly List<Collider> _unowned = new();
    private readonly List<BodyLink> _wakes = new();
    private bool _ownersChanged;
    private static readonly Comparison<Collider> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private Runtime? _runtime;
    private bool _disposed;
    private long _stepCount;
    private int _substep;

    public PhysicsWorld()
    {
        Jitter2.Logger.Listener = ForwardJitterLog;
        // One thread, and contacts solved in the order of their shapes: Jitter otherwise solves them in
        // the order of a hash table whose seed changes with every process, so no two runs agreed.
        _world = new JWorld { BroadPhaseFilter = this, SolveMode = Jitter2.SolveMode.Deterministic };
        _world.DynamicTree.Filter = KeepsPair;
        _world.SubstepCount = 1;
        // Contacts are read as the solver left them. After the step Jitter drops every contact that
        // drifted 2 cm, so a crate shoved by a walker (and its hold on the ground) would look apart.
        _world.PostSubStep += _ =>
        {
            if (++_substep == _world.SubstepCount) CollectContacts();
        };
        _world.PreSubStep += _ =>
        {
            if (_substep == 0) CheckWakes();
        };
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Every collider taking part in physics now (enabled, on an active object).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _stepCount;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int ContactPairCount => _contactPairs.Count;

    /// <summary>How long the last step spent finding contacts (Jitter's narrow phase), for measurements.</summary>
    public double LastNarrowPhaseMilliseconds => _world.DebugTimings[(int)JWorld.Timings.NarrowPhase];

    void IRuntimeModule.Attach(Runtime runtime)
    {
        _runtime = runtime;
        _jitterLogBefore = s_jitterLog;
        s_jitterLog = runtime.Log;
        runtime.AddStep(FramePhase.FixedStep, this);
        runtime.Module<DebugDraw>().Add(this);
    }

    void IFrameStep.Run(FramePhase phase) => Simulate(FrameTime.FixedStep);

    /// <summary>One fixed step: take up transform changes, simulate, write dynamic poses back, deliver events.</summary>
    public void Simulate(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckMovedColliders();
        Flush();
        SyncBodies(dt);
        _stepCount++;
        _substep = 0;
        _world.Step(dt, multiThread: false);
        WriteBack();
        SweepEnded(_contactPairs, PhysicsEventKind.CollisionExit, graceSteps: 1);
        CollectTriggers();
        Dispatch();
    }

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (_disposed || c.InWorld) return;
        c.World = this;
        c.Generation++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        c.SeenStamp = long.MinValue;
        _unowned.Add(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void Remove(Collider c)
    {
        if (_disposed || !c.InWorld) return;
        Detach(c);
        _colliders.SwapRemoveAt(c.Slot, static (moved, slot) => moved.Slot = slot);
        c.Slot = -1;
        RemoveTrigger(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (_disposed || rb.Link is not null) return;
        rb.World = this;
        var body = _world.CreateRigidBody();
        var link = new BodyLink(body, rb.Transform, rb);
        body.Tag = link;
        body.AffectedByGravity = rb.UseGravity;
        AddLink(link);
        rb.Link = link;
        ApplyMotion(link);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.PendingVelocity;
            body.AngularVelocity = rb.PendingAngularVelocity;
        }
        UpdateMass(link);
        TakeBelow(rb.Transform);
        _ownersChanged = true;
    }

    /// <summary>
    /// A new body may take the colliders on its object and below it, and no others: only those are
    /// looked at again (not every collider of the level, at every stroke and every spawn).
    /// </summary>
    private void TakeBelow(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { InWorld: true } c) _unowned.Add(c);
        for (int i = 0; i < t.ChildCount; i++) TakeBelow(t.GetChild(i));
    }

    internal void Remove(Rigidbody rb)
    {
        var link = rb.Link;
        if (_disposed || link is null) return;
        for (int i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            Detach(c);
            _unowned.Add(c);
        }
        // Its colliders, and no others, go to the body above them or stand on their own.
        rb.Link = null;
        RemoveLink(link);
        _ownersChanged = true;
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.Link is not null) MarkDirty(c.Link, resize: c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c.InWorld) return;
        if (c.IsTrigger) AddTrigger(c); else RemoveTrigger(c);
        // Taking the shape out drops its contacts; it goes back in with the next flush.
        if (c.Link is { } link && c.Shape?.RigidBody is not null)
        {
            link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            MarkDirty(link);
        }
    }

    // ---- bodies ----

    private void AddLink(BodyLink link)
    {
        link.Slot = _links.Count;
        _links.Add(link);
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Slot < 0) return;
        _links.SwapRemoveAt(link.Slot, static (moved, slot) => moved.Slot = slot);
        link.Slot = -1;
        _world.Remove(link.Body);
    }

    private BodyLink CreateStaticLink(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var link = new BodyLink(body, c.Transform, null);
        body.Tag = link;
        AddLink(link);
        return link;
    }

    /// <summary>Kinematic bodies follow their transform freely; constraints hold only while dynamic.</summary>
    internal void ApplyMotion(BodyLink link)
    {
        var body = link.Body;
        var rb = link.Rigidbody;
        if (rb is null)
        {
            SetMotion(body, MotionType.Static);
            return;
        }
        if (rb.IsKinematic)
        {
            body.AllowedMotion = MotionAxes.All;
            SetMotion(body, MotionType.Kinematic);
            link.Moving = true;   // stopped at the next step unless its transform moves
            return;
        }
        if (body.MotionType != MotionType.Dynamic)
        {
            // A released kinematic body starts from rest, not with the speed it followed its transform at.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        // Turning is locked by Jitter itself. Position axes are held after each step instead: Jitter's
        // own lock on both turning and sideways motion turns contacts with a kinematic body into NaN.
        var c = rb.Constraints;
        body.AllowedMotion = ToAngularAxes(c);
        link.LockX = (c & RigidbodyConstraints.FreezePositionX) != 0;
        link.LockY = (c & RigidbodyConstraints.FreezePositionY) != 0;
        link.LockZ = (c & RigidbodyConstraints.FreezePositionZ) != 0;
        link.Anchor = body.Position;
        SetMotion(body, MotionType.Dynamic);
        Wake(link);
    }

    /// <summary>
    /// Wakes a body for the next step. Jitter decides at the end of a step which resting bodies fall
    /// asleep and puts them to sleep at the start of the next one; a wake in between finds the body
    /// still awake, does nothing, and the body sleeps on (a chain held still for a second and dropped
    /// in that step hung in the air). Such a body is woken again once that step has put it to sleep.
    /// </summary>
    internal void Wake(BodyLink link)
    {
        var body = link.Body;
        body.SetActivationState(true);
        if (!body.IsActive || link.WakePending) return;
        link.WakePending = true;
        _wakes.Add(link);
    }

    private void CheckWakes()
    {
        for (int i = 0; i < _wakes.Count; i++)
        {
            var link = _wakes[i];
            link.WakePending = false;
            if (link.Slot >= 0 && link.IsDynamic && !link.Body.IsActive) link.Body.SetActivationState(true);
        }
        _wakes.Clear();
    }

    private static MotionAxes ToAngularAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>The body's mass is the component's; its inertia comes from the solid shapes (triggers weigh nothing).</summary>
    internal void UpdateMass(BodyLink link)
    {
        var rb = link.Rigidbody;
        if (rb is null) return;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0;
        foreach (var c in link.Colliders)
        {
            if (c.IsTrigger || c.Shape is null) continue;
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var mass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            total += mass;
        }
        if (total <= 1e-9f) link.Body.SetMassInertia(rb.Mass);
        else link.Body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.Mass / total), rb.Mass);
    }

    // ---- colliders and their bodies ----

    private static Rigidbody? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var rb = x.GameObject.GetComponent<Rigidbody>();
            if (rb?.Link is not null) return rb;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        var rb = FindBody(c.Transform);
        BodyLink target;
        if (rb is not null) target = rb.Link!;
        else if (c.Link is { IsStatic: true } own) target = own;
        else target = CreateStaticLink(c);
        if (target == c.Link) return;
        Detach(c);
        c.Link = target;
        target.Colliders.Add(c);
        MarkDirty(target);
    }

    private void Detach(Collider c)
    {
        var link = c.Link;
        if (link is null) return;
        c.Link = null;
        var shape = c.Shape;
        if (shape is not null)
        {
            if (shape.RigidBody is not null) link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(shape.ShapeId);
        }
        link.Colliders.Remove(c);
        if (link.IsStatic) RemoveLink(link);
        else MarkDirty(link);
    }

    private void MarkDirty(BodyLink link, Collider? resize = null)
    {
        if (resize is not null) resize.AppliedScale = new Vector3(float.NaN);
        if (link.ShapesDirty) return;
        link.ShapesDirty = true;
        _dirtyLinks.Add(link);
    }

    /// <summary>Brings bodies and shapes up to date with colliders and bodies that came, went or changed.</summary>
    internal void Flush()
    {
        if (_unowned.Count > 0)
        {
            // After a body came or went, in the order the colliders joined the world, as every collider
            // was once looked at again: the order in which they take their bodies decides the solver's.
            if (_ownersChanged) _unowned.Sort(BySlot);
            _ownersChanged = false;
            for (int i = 0; i < _unowned.Count; i++)
                if (_unowned[i].InWorld) Resolve(_unowned[i]);
            _unowned.Clear();
        }
        if (_dirtyLinks.Count > 0)
        {
            for (int i = 0; i < _dirtyLinks.Count; i++)
            {
                var link = _dirtyLinks[i];
                link.ShapesDirty = false;
                if (link.Slot >= 0) Rebuild(link);
            }
            _dirtyLinks.Clear();
        }
    }

    /// <summary>Places every shape of a body relative to its centre of mass, adding the new ones.</summary>
    private void Rebuild(BodyLink link)
    {
        var t = link.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        Vector3 com = Vector3.Zero;
        float total = 0;
        foreach (var c in link.Colliders)
        {
            UpdateGeometry(c, origin, inverse);
            c.SeenStamp = c.Transform.ChangeStamp;
            if (c.IsTrigger || link.IsStatic) continue;
            c.Shape!.OriginalShape.CalculateMassInertia(out _, out var centre, out var mass);
            com += (c.BodyLocalPosition + Vector3.Transform(centre, c.BodyLocalRotation)) * mass;
            total += mass;
        }
        com = total > 1e-9f ? com / total : Vector3.Zero;
        bool comMoved = com != link.CenterOfMass;
        link.CenterOfMass = com;
        foreach (var c in link.Colliders)
        {
            var shape = c.Shape!;
            shape.Translation = c.BodyLocalPosition - com;
            shape.Transformation = JMatrix.CreateFromQuaternion(c.BodyLocalRotation);
        }
        if (link.Fresh || comMoved) PlaceDirect(link);
        foreach (var c in link.Colliders)
        {
            var shape = c.Shape!;
            if (shape.RigidBody is not null) continue;
            link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape[shape.ShapeId] = c;
        }
        UpdateMass(link);
    }

    private static void UpdateGeometry(Collider c, Vector3 origin, Quaternion inverse)
    {
        var ct = c.Transform;
        var scale = Collider.Abs(ct.LossyScale);
        c.BodyLocalPosition = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inverse);
        c.BodyLocalRotation = Quaternion.Normalize(inverse * ct.Rotation);
        if (c.Shape is null) c.Shape = new ColliderShape(c, c.CreatePrimitive(scale));
        else if (scale != c.AppliedScale) c.ResizePrimitive(c.Shape.OriginalShape, scale);
        c.AppliedScale = scale;
    }

    /// <summary>Colliders whose transform changed: a new body above them, or a new place or size within their body.</summary>
    private void CheckMovedColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            long stamp = c.Transform.ChangeStamp;
            if (stamp == c.SeenStamp) continue;
            c.SeenStamp = stamp;
            var link = c.Link;
            if (link is null || link.ShapesDirty) continue;
            var ct = c.Transform;
            var t = link.Transform;
            if (ct == t && link.Rigidbody is not null && t.Parent is null)
            {
                // On its body's own root object (a walker's capsule): the body is still its own, and
                // only a new scale moves the shape within it.
                if (Vector3.DistanceSquared(Collider.Abs(ct.LossyScale), c.AppliedScale) > 1e-10f) MarkDirty(link);
                continue;
            }
            var rb = FindBody(ct);
            if (rb?.Link != (link.IsStatic ? null : link))
            {
                _unowned.Add(c);
                continue;
            }
            var inverse = Quaternion.Inverse(t.Rotation);
            var position = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inverse);
            var rotation = inverse * ct.Rotation;
            var scale = Collider.Abs(ct.LossyScale);
            if (Vector3.DistanceSquared(position, c.BodyLocalPosition) > 1e-10f
                || MathF.Abs(Quaternion.Dot(rotation, c.BodyLocalRotation)) < 1f - 1e-7f
                || Vector3.DistanceSquared(scale, c.AppliedScale) > 1e-10f)
                MarkDirty(link);
        }
    }

    /// <summary>Puts a body where its transform is, without sweeping it there.</summary>
    private static void PlaceDirect(BodyLink link)
    {
        var t = link.Transform;
        var rotation = t.Rotation;
        var body = link.Body;
        body.Position = t.Position + Vector3.Transform(link.CenterOfMass, rotation);
        body.Orientation = rotation;
        link.Anchor = body.Position;
        if (link.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        link.Fresh = false;
        link.Moving = false;
        link.Stamp = t.ChangeStamp;
    }

    /// <summary>Kinematic bodies are driven to their transform by velocity, so they push what they meet.</summary>
    private void SyncBodies(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var t = link.Transform;
            long stamp = t.ChangeStamp;
            if (link.Fresh)
            {
                PlaceDirect(link);
                continue;
            }
            if (link.IsKinematic)
            {
                if (stamp != link.Stamp)
                {
                    link.Stamp = stamp;
                    Drive(link, invDt);
                }
                else if (link.Moving)
                {
                    link.Body.Velocity = JVector.Zero;
                    link.Body.AngularVelocity = JVector.Zero;
                    link.Moving = false;
                }
            }
            else if (stamp != link.Stamp) FollowTransform(link);
        }
    }

    /// <summary>Static colliders moved by code since the last step, put in place before a query sees them.</summary>
    private void SyncStaticBodies()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.IsStatic) continue;
            if (link.Fresh) PlaceDirect(link);
            else if (link.Transform.ChangeStamp != link.Stamp) FollowTransform(link);
        }
    }

    /// <summary>A static or dynamic body whose transform was set by code goes where it says.</summary>
    private void FollowTransform(BodyLink link)
    {
        var t = link.Transform;
        link.Stamp = t.ChangeStamp;
        var body = link.Body;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(link.CenterOfMass, rotation);
        if (Vector3.DistanceSquared(position, body.Position) > 1e-12f || MathF.Abs(Quaternion.Dot(rotation, body.Orientation)) < 1f - 1e-9f)
        {
            PlaceDirect(link);
            if (link.IsDynamic) Wake(link);
        }
    }

    private static void Drive(BodyLink link, float invDt)
    {
        var t = link.Transform;
        var body = link.Body;
        var rotation = t.Rotation;
        var target = t.Position + Vector3.Transform(link.CenterOfMass, rotation);
        var delta = target - (Vector3)body.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            PlaceDirect(link);
            return;
        }
        body.Velocity = delta * invDt;
        var turn = rotation * Quaternion.Inverse(body.Orientation);
        if (turn.W < 0) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        body.AngularVelocity = sinHalf < 1e-7f ? JVector.Zero : axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) * invDt);
        link.Moving = true;
    }

    /// <summary>Moved dynamic bodies put their pose on their transforms; their colliders are not "moved by code".</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.IsDynamic || !link.Body.IsActive) continue;
            var body = link.Body;
            if (link.HasLinearLock) HoldLockedAxes(link);
            Quaternion rotation = body.Orientation;
            var position = (Vector3)body.Position - Vector3.Transform(link.CenterOfMass, rotation);
            link.Transform.SetPositionAndRotation(position, rotation);
            link.Stamp = link.Transform.ChangeStamp;
            var colliders = link.Colliders;
            for (int k = 0; k < colliders.Count; k++) colliders[k].SeenStamp = colliders[k].Transform.ChangeStamp;
        }
    }

    /// <summary>
    /// Puts a locked axis back at its anchor and stops motion along it, so nothing (a walker
    /// shoving it included) carries the body along a frozen axis. The position is written straight
    /// into Jitter's body data: its setter would also drop every contact and make the body hop.
    /// </summary>
    private static void HoldLockedAxes(BodyLink link)
    {
        ref var data = ref link.Body.Data;
        var a = link.Anchor;
        if (link.LockX) { data.Position.X = a.X; data.Velocity.X = 0; }
        if (link.LockY) { data.Position.Y = a.Y; data.Velocity.Y = 0; }
        if (link.LockZ) { data.Position.Z = a.Z; data.Velocity.Z = 0; }
    }

    private static void ForwardJitterLog(Jitter2.Logger.LogLevel level, string message)
    {
        if (level == Jitter2.Logger.LogLevel.Information) return;
        var log = s_jitterLog;
        if (log is null) return;
        if (level == Jitter2.Logger.LogLevel.Warning) log.Warning($"[Physics] {message}");
        else log.Error($"[Physics] {message}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime?.RemoveStep(FramePhase.FixedStep, this);
        if (_runtime is not null && _runtime.TryGetModule<DebugDraw>(out var debug)) debug.Remove(this);
        _world.Dispose();
        // A short-lived world (a warm-up's) hands Jitter's messages back to the log that had them.
        if (_runtime is not null && ReferenceEquals(s_jitterLog, _runtime.Log)) s_jitterLog = _jitterLogBefore;
    }
}
