using Inkguard.Engine.Core;
using R3;

namespace Inkguard.Engine.Physics;

/// <summary>
/// Streams of a scene object's physics events, delivered after each fixed step and completed when
/// the object is destroyed. Collision values are reused between deliveries: read them in the handler.
/// </summary>
public static class PhysicsObservables
{
    public static Observable<Collider> OnTriggerEnterAsObservable(this GameObject go) => Streams(go)?.TriggerEnter ?? Observable.Empty<Collider>();
    public static Observable<Collider> OnTriggerExitAsObservable(this GameObject go) => Streams(go)?.TriggerExit ?? Observable.Empty<Collider>();
    public static Observable<Collision> OnCollisionEnterAsObservable(this GameObject go) => Streams(go)?.CollisionEnter ?? Observable.Empty<Collision>();
    public static Observable<Collision> OnCollisionStayAsObservable(this GameObject go) => Streams(go)?.CollisionStay ?? Observable.Empty<Collision>();
    public static Observable<Collision> OnCollisionExitAsObservable(this GameObject go) => Streams(go)?.CollisionExit ?? Observable.Empty<Collision>();

    public static Observable<Collider> OnTriggerEnterAsObservable(this Component component) => component.GameObject.OnTriggerEnterAsObservable();
    public static Observable<Collider> OnTriggerExitAsObservable(this Component component) => component.GameObject.OnTriggerExitAsObservable();
    public static Observable<Collision> OnCollisionEnterAsObservable(this Component component) => component.GameObject.OnCollisionEnterAsObservable();
    public static Observable<Collision> OnCollisionStayAsObservable(this Component component) => component.GameObject.OnCollisionStayAsObservable();
    public static Observable<Collision> OnCollisionExitAsObservable(this Component component) => component.GameObject.OnCollisionExitAsObservable();

    private static PhysicsEventStreams? Streams(GameObject go)
    {
        if (go.IsDestroyed) return null;
        var streams = go.GetComponent<PhysicsEventStreams>();
        if (streams is not null) return streams;
        streams = go.AddComponent<PhysicsEventStreams>();
        // OnDestroy runs only for objects that were ever active; the object's own event always comes.
        go.Destroyed += _ => streams.Complete();
        return streams;
    }
}
