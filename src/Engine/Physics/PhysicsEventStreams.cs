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
        return subject ??= new Subject<T>();
    }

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
