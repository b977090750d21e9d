namespace Inkguard.Engine.Physics;

/// <summary>
/// Told when two solid colliders start touching. The <see cref="Collision"/> is seen from the
/// receiver's side and is reused: copy what you keep beyond the call.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
