namespace Inkguard.Engine.Physics;

/// <summary>
/// Told when a collider starts to overlap a trigger: on the trigger's side <paramref name="other"/>
/// is the collider that came in, on the other side it is the trigger. Called once per overlap,
/// after the fixed step, on every component of the collider's object and of its body's object.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
