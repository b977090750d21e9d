using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Walks its object along a path on the walkable surface, once per frame after the components'
/// Update. It speeds up and slows down with <see cref="Acceleration"/>, turns toward where it is
/// going at <see cref="AngularSpeed"/>, brakes to stop <see cref="StoppingDistance"/> short of the
/// path's end, never steps into a blocked cell and keeps its <see cref="Radius"/> clear of other
/// agents. Disabling it stops it; enabling it puts it on the surface where it stands, with no path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float Speed = 3.5f;
    /// <summary>Metres per second squared, for speeding up, braking and changing direction.</summary>
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Stop this far (along the path) before its end.</summary>
    public float StoppingDistance;
    /// <summary>Room the agent keeps from other agents.</summary>
    public float Radius = 0.4f;
    /// <summary>Slow down toward the end of the path (off: arrive at full speed and stop dead).</summary>
    public bool AutoBraking = true;
    /// <summary>Turn the object toward its direction of travel.</summary>
    public bool UpdateRotation = true;

    private const float ArriveDistance = 0.1f;

    private Vector3[] _corners = new Vector3[16];
    // Length of the path from each corner to the end, along the ground plane.
    private float[] _remainingFrom = new float[16];
    private int _cornerCount;
    private int _next;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private float _remaining;
    private NavSurface? _surface;
    private bool _placePending;
    internal int ListIndex = -1;

    public bool HasPath => _cornerCount > 0;
    /// <summary>Status of the current path (invalid when there is none).</summary>
    public NavPathStatus PathStatus => HasPath ? _status : NavPathStatus.Invalid;
    /// <summary>Where the current path ends, or the agent's own position when it has none.</summary>
    public Vector3 PathEndPosition => HasPath ? _corners[_cornerCount - 1] : Transform.Position;
    /// <summary>Distance left along the path, to its end.</summary>
    public float RemainingDistance => HasPath ? _remaining : 0f;
    /// <summary>How the agent moved in the last frame (metres per second, along the ground).</summary>
    public Vector3 Velocity => _velocity;
    /// <summary>Where it wants to go and how fast, before acceleration and blocked cells have their say.</summary>
    public Vector3 DesiredVelocity => _desiredVelocity;
    public int CornerCount => _cornerCount;
    /// <summary>The corner it is heading for.</summary>
    public int NextCornerIndex => _next;
    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)_cornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    private NavSurface Surface => _surface ??= Runtime.Module<NavSurface>();

    // The destination of the complete path being followed and the surface it was planned on: asked
    // again for the same place on an unchanged surface, the agent keeps the path it has (the way on
    // from here is the rest of it), so a destination refreshed every frame costs no search.
    private Vector3 _plannedTarget;
    private NavGrid? _plannedGrid;
    private int _plannedVersion = -1;

    /// <summary>Plans a path from where the agent stands and follows it, whatever its status. False when no path could start here.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        EnsurePlaced();
        var surface = Surface;
        var grid = surface.Grid;
        surface.UpdateObstacles();
        if (HasPath && _plannedVersion == grid.Version && ReferenceEquals(_plannedGrid, grid) && target == _plannedTarget) return true;
        var scratch = surface.ScratchPath;
        surface.CalculatePath(Transform.Position, target, scratch);
        bool following = SetPath(scratch);
        if (following && scratch.Status == NavPathStatus.Complete)
        {
            _plannedTarget = target;
            _plannedGrid = grid;
            _plannedVersion = grid.Version;
        }
        return following;
    }

    /// <summary>Follows a computed path (its corners are copied). An invalid path clears the current one and returns false.</summary>
    public bool SetPath(NavPath path)
    {
        if (path.Status == NavPathStatus.Invalid || path.CornerCount == 0 || !IsActiveAndEnabled)
        {
            ResetPath();
            return false;
        }
        int n = path.CornerCount;
        if (_corners.Length < n)
        {
            _corners = new Vector3[Math.Max(n, _corners.Length * 2)];
            _remainingFrom = new float[_corners.Length];
        }
        path.Corners.CopyTo(_corners);
        _cornerCount = n;
        _remainingFrom[n - 1] = 0;
        for (int i = n - 2; i >= 0; i--) _remainingFrom[i] = _remainingFrom[i + 1] + Flat(_corners[i + 1] - _corners[i]).Length();
        _next = n > 1 ? 1 : 0;
        _status = path.Status;
        _plannedVersion = -1;
        _remaining = Flat(_corners[_next] - Transform.Position).Length() + _remainingFrom[_next];
        return true;
    }

    public void ResetPath()
    {
        _plannedVersion = -1;
        _cornerCount = 0;
        _next = 0;
        _remaining = 0;
        _status = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent on the surface at (or nearest to) <paramref name="position"/>, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _placePending = false;
        _velocity = _desiredVelocity = Vector3.Zero;
        bool onSurface = Surface.SamplePosition(position, Surface.SnapDistance, out var placed);
        Transform.Position = onSurface ? placed : position;
        return onSurface;
    }

    protected internal override void OnEnable()
    {
        Surface.AddAgent(this);
        ResetPath();
        _velocity = _desiredVelocity = Vector3.Zero;
        // Placed on the surface at its first use: the scene may still be adding its ground.
        _placePending = true;
    }

    private void EnsurePlaced()
    {
        if (!_placePending) return;
        _placePending = false;
        if (Surface.SamplePosition(Transform.Position, Surface.SnapDistance, out var placed)) Transform.Position = placed;
    }

    protected internal override void OnDisable()
    {
        Surface.RemoveAgent(this);
        ResetPath();
        _velocity = _desiredVelocity = Vector3.Zero;
    }

    /// <summary>One frame of walking; <paramref name="push"/> is the separation from other agents.</summary>
    internal void Step(float dt, NavGrid grid, Vector3 push)
    {
        EnsurePlaced();
        var t = Transform;
        var position = t.Position;
        var desired = Vector3.Zero;
        Vector3 stopPoint = default;
        bool canStop = false;
        if (HasPath)
        {
            AdvanceCorners(position);
            var toCorner = Flat(_corners[_next] - position);
            float toCornerLength = toCorner.Length();
            _remaining = toCornerLength + _remainingFrom[_next];
            float left = _remaining - StoppingDistance;
            if (left > 1e-4f && toCornerLength > 1e-6f)
            {
                float speed = MathF.Max(0f, Speed);
                if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
                var direction = toCorner / toCornerLength;
                desired = direction * speed;
                if (_next == _cornerCount - 1)
                {
                    canStop = true;
                    stopPoint = position + direction * left;
                }
            }
        }
        _desiredVelocity = desired;

        var velocity = dt > 0 ? MathEx.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt) : _velocity;
        var step = velocity * dt;
        Vector3 target;
        bool arrived = false;
        if (canStop && (stopPoint - position).LengthSquared() <= step.LengthSquared())
        {
            target = stopPoint;
            arrived = true;
        }
        else target = position + step;

        var moved = grid.Constrain(position, target);
        if (dt > 0)
        {
            _velocity = arrived ? Vector3.Zero : (moved - position) / dt;
            _velocity.Y = 0;
        }
        if (push != Vector3.Zero) moved = grid.Constrain(moved, moved + push);
        if (grid.TrySampleHeight(moved.X, moved.Z, out float h)) moved.Y = h;
        else moved.Y = position.Y;
        if (moved != position) t.Position = moved;

        if (UpdateRotation && dt > 0)
        {
            var heading = _velocity.LengthSquared() > 1e-4f ? _velocity : desired;
            if (heading.LengthSquared() > 1e-4f)
            {
                var look = MathEx.LookRotation(heading);
                var current = t.Rotation;
                var turned = MathEx.RotateTowards(current, look, MathF.Max(AngularSpeed, 0f) * dt);
                if (turned != current) t.Rotation = turned;
            }
        }
    }

    /// <summary>Moves on to the next corner once the agent is at the current one or has gone past it.</summary>
    private void AdvanceCorners(Vector3 position)
    {
        int last = _cornerCount - 1;
        while (_next < last)
        {
            var corner = _corners[_next];
            var offset = Flat(position - corner);
            if (offset.LengthSquared() <= ArriveDistance * ArriveDistance) { _next++; continue; }
            var segment = Flat(corner - _corners[_next - 1]);
            if (Vector3.Dot(offset, segment) >= 0) { _next++; continue; }
            break;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
