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
    /// <summary>The pair's shape ids, which put a step's events in an order that is the same on every run.</summary>
    public ulong Key1, Key2;
    public Collider A;
    public Collider B;
    public int GenerationA;
    public int GenerationB;
    public int ContactStart;
    public int ContactCount;
    /// <summary>B's velocity minus A's.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Collision enters, stays and exits, then trigger enters and exits; pairs by shape ids within each.</summary>
    public static readonly Comparison<PhysicsEvent> DeliveryOrder = (x, y) =>
    {
        int c = Rank(x.Kind).CompareTo(Rank(y.Kind));
        if (c != 0) return c;
        c = x.Key1.CompareTo(y.Key1);
        return c != 0 ? c : x.Key2.CompareTo(y.Key2);
    };

    private static int Rank(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.CollisionEnter => 0,
        PhysicsEventKind.CollisionStay => 1,
        PhysicsEventKind.CollisionExit => 2,
        PhysicsEventKind.TriggerEnter => 3,
        _ => 4,
    };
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
