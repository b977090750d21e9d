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

    internal static int Rank(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.CollisionEnter => 0,
        PhysicsEventKind.CollisionStay => 1,
        PhysicsEventKind.CollisionExit => 2,
        PhysicsEventKind.TriggerEnter => 3,
        _ => 4,
    };
}

/// <summary>
/// Where an event comes in a step's delivery: collision enters, stays and exits, then trigger
/// enters and exits; pairs by shape ids within each (the index only breaks ties, which do not occur).
/// </summary>
internal readonly struct EventOrder : IComparable<EventOrder>
{
    private readonly ulong _key1;
    private readonly ulong _key2;
    private readonly int _rank;
    public readonly int Index;

    public EventOrder(in PhysicsEvent e, int index)
    {
        _rank = PhysicsEvent.Rank(e.Kind);
        _key1 = e.Key1;
        _key2 = e.Key2;
        Index = index;
    }

    public int CompareTo(EventOrder other)
    {
        int c = _rank.CompareTo(other._rank);
        if (c != 0) return c;
        c = _key1.CompareTo(other._key1);
        if (c != 0) return c;
        c = _key2.CompareTo(other._key2);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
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
