namespace Inkguard.Engine.Physics;

/// <summary>Told once when two colliders stop touching. The collision carries no contact points.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
