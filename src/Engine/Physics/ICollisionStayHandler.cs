namespace Inkguard.Engine.Physics;

/// <summary>Told after every fixed step in which two solid colliders touch, the first one included.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
