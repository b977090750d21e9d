using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Timing;
using R3;

namespace Inkguard.Engine.Physics;

/// <summary>
/// Runs the physics' hot paths once in a private, throwaway world, so that the runtime has compiled
/// them before play: the first contact of a session otherwise stalls its step for tens of
/// milliseconds while contact generation, the solver and the islands are compiled. Bodies of every
/// collider shape, dynamic, kinematic and static, with triggers, fall onto each other, rest, sleep,
/// are woken, lose a collider mid-contact and go; every kind of event reaches a listener and a
/// stream. Nothing of the caller's runtime is touched: its own runtime, scene and luck stay as they are.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Fixed steps run: enough for the boxes to land, settle and fall asleep.</summary>
    public const int Steps = 110;

    public static void Run()
    {
        using var runtime = new Runtime(new Log(console: false));
        var physics = runtime.Physics();
        using var subscriptions = new CompositeDisposable();

        Solid(runtime, "Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var wall = Solid(runtime, "Wall", new Vector3(4, 1, 0), new Vector3(1, 2, 6));
        var post = runtime.CreateObject("Post");
        post.Transform.Position = new Vector3(-4, 0, 0);
        var cylinder = post.AddComponent<CylinderCollider>();
        cylinder.Center = new Vector3(0, 1, 0);
        var ball = runtime.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-4, 3.5f, 0.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<PhysicsWarmUpListener>();

        // Walkers: kinematic capsules that move every step, one of them into the wall.
        var walkers = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var walker = runtime.CreateObject($"Walker {i}");
            walker.Transform.Position = new Vector3(i * 1.5f - 1.5f, 0, -2);
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 1, 0);
            walker.AddComponent<Rigidbody>().IsKinematic = true;
            walker.AddComponent<PhysicsWarmUpListener>();
            walkers.Add(walker);
        }
        // A trigger zone and a trigger on a moving body.
        var zone = Solid(runtime, "Zone", new Vector3(0, 1, 3), new Vector3(6, 2, 1));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<PhysicsWarmUpListener>();
        var sensor = runtime.CreateObject("Sensor");
        sensor.Transform.Position = new Vector3(0, 1, -4);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        sensor.AddComponent<Rigidbody>().IsKinematic = true;

        // Blocks dropping onto the walkers, onto each other and onto the ground, some held upright
        // as dropped strokes are, some turned.
        var blocks = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            var block = runtime.CreateObject($"Block {i}");
            block.Transform.Position = new Vector3(i % 4 - 1.5f, 3f + i / 4 * 1.2f, -2 + i % 2 * 0.3f);
            if (i % 3 == 1) block.Transform.Rotation = MathEx.Euler(0, 30 * i, 10);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            var body = block.AddComponent<Rigidbody>();
            if (i % 2 == 0) body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            block.AddComponent<PhysicsWarmUpListener>();
            block.OnCollisionEnterAsObservable().Subscribe(static c => _ = c.ContactCount > 0 ? c.GetContact(0).Normal : default).AddTo(subscriptions);
            block.OnCollisionStayAsObservable().Subscribe(static c => _ = c.Collider).AddTo(subscriptions);
            block.OnCollisionExitAsObservable().Subscribe(static c => _ = c.Collider).AddTo(subscriptions);
            block.OnTriggerEnterAsObservable().Subscribe(static c => _ = c.Name).AddTo(subscriptions);
            block.OnTriggerExitAsObservable().Subscribe(static c => _ = c.Name).AddTo(subscriptions);
            blocks.Add(block);
        }
        var shoved = blocks[1].GetComponent<Rigidbody>()!;

        for (int step = 0; step < Steps; step++)
        {
            float t = step * FrameTime.FixedStep;
            for (int i = 0; i < walkers.Count; i++)
                walkers[i].Transform.Position = new Vector3(i * 1.5f - 1.5f + MathF.Sin(t * 2 + i) * 0.3f, 0, -2 + t * 0.8f);
            sensor.Transform.Position = new Vector3(0, 1, -4 + t * 2);
            if (step == 20) shoved.AddImpulse(new Vector3(0, 2, 1));
            if (step == 30) shoved.Velocity = new Vector3(1, 0, 0);
            if (step == 45) walkers[0].GetComponent<CapsuleCollider>()!.Enabled = false;
            if (step == 55) blocks[2].SetActive(false);
            if (step == 60) walkers[1].Destroy();
            if (step == 75) blocks[3].GetComponent<Rigidbody>()!.WakeUp();
            if (step == 80) wall.Transform.Position += new Vector3(-0.5f, 0, 0);
            if (step == 90) blocks[2].SetActive(true);
            if (step % 10 == 0)
            {
                physics.Raycast(new Vector3(0, 10, -2), -Vector3.UnitY, out _, 20f);
                physics.Raycast(new Ray(new Vector3(-10, 1, 0), Vector3.UnitX), out _);
            }
            runtime.Frame(FrameTime.FixedStep);
        }
        _ = cylinder.WorldGeometry;
    }

    private static GameObject Solid(Runtime runtime, string name, Vector3 position, Vector3 scale)
    {
        var go = runtime.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
