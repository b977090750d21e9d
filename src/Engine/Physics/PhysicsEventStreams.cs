using R3;

namespace Inkguard.Engine.Physics;

/// <summary>
/// The trigger and collision events of one scene object as streams. Added on first use by the
/// <see cref="PhysicsObservables"/> extensions; every stream completes when the object is destroyed.
/// </summary>
public sealed class PhysicsEventStreams : Core.Component, ITriggerEnterHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    private Subject<Collider>? _triggerEnter;
    private Subject<Collider>? _triggerExit;
    private Subject<Collision>? _collisionEnter;
    private Subject<Collision>? _collisionStay;
    private Subject<Collision>? _collisionExit;
    private bool _completed;

    internal Observable<Collider> TriggerEnter => Stream(ref _triggerEnter);
    internal Observable<Collider> TriggerExit => Stream(ref _triggerExit);
    internal Observable<Collision> CollisionEnter => Stream(ref _collisionEnter);
    internal Observable<Collision> CollisionStay => Stream(ref _collisionStay);
    internal Observable<Collision> CollisionExit => Stream(ref _collisionExit);

    private Observable<T> Stream<T>(ref Subject<T>? subject)
    {
        if (_completed) return Observable.Empty<T>();
        if (subject is null)
        {
            subject = new Subject<T>();
            // The physics caches which events each object takes: it takes this kind from now on.
            GameObject.ComponentsVersion++;
        }
        return subject;
    }

    /// <summary>
    /// The event kinds someone asked a stream of (bits of <see cref="PhysicsEventKind"/>): the others
    /// are not delivered here at all. A resting obstacle's contacts go on step after step, and nobody
    /// watches their stay.
    /// </summary>
    internal int KindsStreamed =>
        (_triggerEnter is null ? 0 : 1 << (int)PhysicsEventKind.TriggerEnter)
        | (_triggerExit is null ? 0 : 1 << (int)PhysicsEventKind.TriggerExit)
        | (_collisionEnter is null ? 0 : 1 << (int)PhysicsEventKind.CollisionEnter)
        | (_collisionStay is null ? 0 : 1 << (int)PhysicsEventKind.CollisionStay)
        | (_collisionExit is null ? 0 : 1 << (int)PhysicsEventKind.CollisionExit);

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => _triggerEnter?.OnNext(other);
    void ITriggerExitHandler.OnTriggerExit(Collider other) => _triggerExit?.OnNext(other);
    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => _collisionEnter?.OnNext(collision);
    void ICollisionStayHandler.OnCollisionStay(Collision collision) => _collisionStay?.OnNext(collision);
    void ICollisionExitHandler.OnCollisionExit(Collision collision) => _collisionExit?.OnNext(collision);

    internal void Complete()
    {
        if (_completed) return;
        _completed = true;
        Complete(_triggerEnter);
        Complete(_triggerExit);
        Complete(_collisionEnter);
        Complete(_collisionStay);
        Complete(_collisionExit);
    }

    private static void Complete<T>(Subject<T>? subject)
    {
        if (subject is null) return;
        subject.OnCompleted();
        subject.Dispose();
    }

    protected internal override void OnDestroy() => Complete();
}
