/*
 * Adds to one running count from every callback, after reading the collider's flag or, on enter
 * and stay, the contact normals and the other object's id.
 */
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Physics;

/// <summary>Takes every physics event in <see cref="PhysicsWarmUp"/>'s world and reads it as a game would.</summary>
internal sealed class PhysicsWarmUpListener : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public int Events;

    public void OnTriggerEnter(Collider other) => Events += other.IsTrigger ? 1 : 2;
    public void OnTriggerExit(Collider other) => Events++;
    public void OnCollisionEnter(Collision collision) => Read(collision);
    public void OnCollisionStay(Collision collision) => Read(collision);
    public void OnCollisionExit(Collision collision) => Events++;

    private void Read(Collision collision)
    {
        // A normal Y above 0.5 means the other body lies below, the normal within 60 degrees of
        // straight up.
        for (int i = 0; i < collision.ContactCount; i++)
            if (collision.GetContact(i).Normal.Y > 0.5f) Events++;
        if (collision.GameObject.InstanceId != 0) Events++;
    }
}
