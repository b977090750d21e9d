/*
 * Builds small physics scenes for the tests, runs them and records what their objects are told.
 * PhysicsFixture owns a Runtime and a capture of its log; its helpers create objects with
 * colliders and bodies, and Step runs whole frames. An EventProbe added to an object receives its
 * events during those frames, stores each as a "kind name" string and then calls the test's hook.
 * Dispose the fixture at the end of each test.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Tests.Core;

namespace Inkguard.Engine.Tests.Physics;

/// <summary>A runtime with a few helpers to build physics scenes in code and step them.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Tests count on one physics step per frame of this length: five frames must give five stay
    /// events.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsFixture()
    {
        // Property initializers run before the constructor body, so Log already exists here.
        Runtime = new Runtime(Log);
        Capture = Log.Capture();
    }

    public Log Log { get; } = new(console: false);
    public LogCapture Capture { get; }
    public Runtime Runtime { get; }
    public PhysicsWorld World => Runtime.Physics();

    /// <summary>A static 40 m ground whose top face is at y = 0.</summary>
    public GameObject Ground()
    {
        var go = Runtime.CreateObject("Ground");
        go.Layer = TestLayers.Ground;
        // The cube is 1 m thick, so its centre sits half a metre below the top face.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.Transform.LocalScale = new Vector3(40, 1, 40);
        go.AddComponent<BoxCollider>();
        return go;
    }

    public GameObject Box(string name, Vector3 position, Vector3? size = null, bool body = true, bool kinematic = false, Transform? parent = null)
    {
        var go = Runtime.CreateObject(name, parent);
        go.Transform.Position = position;
        // The size goes to the collider and the transform's scale stays as it was.
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        // Without a body the collider is static.
        if (body) go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return go;
    }

    /// <summary>A 2 m capsule standing on its base at <paramref name="feet"/>, with a kinematic body.</summary>
    public GameObject Capsule(string name, Vector3 feet, bool trigger = false)
    {
        var go = Runtime.CreateObject(name);
        go.Transform.Position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        // The centre is raised by half the height, so the transform's position marks the feet.
        c.Center = new Vector3(0, 1, 0);
        c.IsTrigger = trigger;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    public void Dispose()
    {
        Capture.Dispose();
        Runtime.Dispose();
    }
}

/// <summary>Writes down every physics event its object receives.</summary>
internal sealed class EventProbe : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    /// <summary>
    /// Events and Steps grow together: entry i of one belongs to entry i of the other.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<long> Steps = new();
    public readonly List<Collision> Enters = new();
    public Action<string, Collider>? OnEvent;

    /// <summary>
    /// The added space makes the whole kind match, not a mere beginning of it.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    private void Note(string kind, Collider other)
    {
        // Written before the hook runs, so an event is on record even when the hook destroys this
        // object.
        Events.Add($"{kind} {other.Name}");
        Steps.Add(Runtime.Module<PhysicsWorld>().StepCount);
        OnEvent?.Invoke(kind, other);
    }

    public void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    public void OnTriggerExit(Collider other) => Note("TriggerExit", other);
    public void OnCollisionEnter(Collision collision)
    {
        // A copy is kept because tests read the contacts after the step has ended.
        Enters.Add(collision.Copy());
        Note("CollisionEnter", collision.Collider);
    }
    public void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider);
    public void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);
}
