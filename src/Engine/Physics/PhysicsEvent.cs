using System.Numerics;

namespace Inkguard.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

/// <summary>One event of a fixed step, queued until the step is done and then delivered to both sides.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;
    public int GenerationA;
    public int GenerationB;
    public int ContactStart;
    public int ContactCount;
    /// <summary>B's velocity minus A's.</summary>
    public Vector3 RelativeVelocity;
}

/// <summary>A contact point with its normal pointing from collider A toward collider B.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 NormalAToB;
    public float Separation;
}

/// <summary>A pair of colliders that touched or overlapped at the last step.</summary>
internal struct PairState
{
    public Collider A;
    public Collider B;
    public int GenerationA;
    public int GenerationB;
    public long Seen;
}
