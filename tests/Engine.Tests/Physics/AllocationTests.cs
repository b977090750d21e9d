/*
 * Steps a scene of stacked boxes, a trigger zone and a circling capsule, and checks that the
 * stepping thread allocates no managed memory once warmed up. Counter sits on the ground, boxes,
 * zone and walker, so event delivery is measured together with the simulation. Its counts and the
 * observable's then prove that events really flowed.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using R3;

namespace Inkguard.Engine.Tests.Physics;

public class AllocationTests
{
    private sealed class Counter : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionStayHandler
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) => Count++;
        public void OnCollisionStay(Collision collision) => Count += collision.ContactCount;
    }

    [Fact]
    public void Steady_fixed_steps_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground().AddComponent<Counter>();
        for (int i = 0; i < 12; i++)
        {
            // Integer division gives three layers of four: box 5 goes to column 1, layer 1, at x
            // -0.5 and y 1.5.
            var box = f.Box($"Box{i}", new Vector3(i % 4 * 1.5f - 2, 0.5f + i / 4, 3));
            box.AddComponent<Counter>();
        }
        var zone = f.Box("Zone", new Vector3(0, 1, -3), new Vector3(2, 2, 2), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneCounter = zone.AddComponent<Counter>();
        int streamed = 0;
        zone.OnTriggerEnterAsObservable().Subscribe(_ => streamed++);
        var walker = f.Capsule("Walker", new Vector3(3, 0, -3));
        var walkerCounter = walker.AddComponent<Counter>();

        void Walk(int frames, ref float angle)
        {
            for (int i = 0; i < frames; i++)
            {
                angle += 0.05f;
                walker.Transform.Position = new Vector3(3 - 3 * MathF.Cos(angle), 0, -3 + 3 * MathF.Sin(angle));
                f.Step();
            }
        }

        float a = 0;
        // About 2.4 laps (a lap is 2π / 0.05, some 126 steps) get first-time allocations over
        // with. The angle is passed by ref, so the measured steps go on from 15 rad and cross the
        // zone again near 18.85.
        Walk(300, ref a);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(200, ref a);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(zoneCounter.Count > 4 && walkerCounter.Count > 4 && streamed > 2, $"the walker kept passing the zone ({zoneCounter.Count}, {walkerCounter.Count}, {streamed})");
        Assert.Equal(0, allocated);
    }
}
