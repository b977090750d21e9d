/*
 * Checks the order and the memory use of TransparentQueue, which is filled with Add, sorted with
 * SortFarthestFirst, read by index and emptied with Clear. Both tests build MeshRenderer objects
 * in a Runtime and measure from a camera at the origin.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Raylib.Rendering;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Tests.Rendering;

public class TransparentQueueTests
{
    [Fact]
    public void See_through_shapes_are_drawn_from_the_farthest_to_the_nearest_whatever_order_they_were_made_in()
    {
        using var runtime = new Runtime(new Inkguard.Engine.Logging.Log(console: false));
        MeshRenderer Shape(string name, Vector3 position, Vector3 centre = default)
        {
            var go = runtime.CreateObject(name);
            go.Transform.LocalPosition = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Center = centre;
            return r;
        }
        var near = Shape("Near", new Vector3(0, 0, 5));
        var far = Shape("Far", new Vector3(0, 0, 8));
        var nearest = Shape("Nearest", new Vector3(1, 0, 2));
        var offset = Shape("Offset", new Vector3(0, 0, 3), centre: new Vector3(0, 0, 9)); // its shape sits at z = 12

        var queue = new TransparentQueue();
        foreach (var r in new[] { near, far, nearest, offset }) queue.Add(r, cameraPosition: Vector3.Zero);
        queue.SortFarthestFirst();

        // The distances are 12, 8, 5 and about 2.24 (the root of 1 + 4). Judged by its object's
        // position alone, Offset would count as 3 and fall between Near and Nearest.
        Assert.Equal(["Offset", "Far", "Near", "Nearest"], Enumerable.Range(0, queue.Count).Select(i => queue[i].GameObject.Name));
    }

    [Fact]
    public void A_frame_of_queued_shapes_allocates_nothing_once_warm()
    {
        using var runtime = new Runtime(new Inkguard.Engine.Logging.Log(console: false));
        // ToArray creates the eight objects here, once; a lazy query would create them again in
        // each Frame and spoil the count.
        var renderers = Enumerable.Range(0, 8).Select(i =>
        {
            var go = runtime.CreateObject($"Glass {i}");
            go.Transform.LocalPosition = new Vector3(i % 3, 0, 10 - i);
            return go.AddComponent<MeshRenderer>();
        }).ToArray();
        var queue = new TransparentQueue();
        void Frame()
        {
            foreach (var r in renderers) queue.Add(r, Vector3.Zero);
            queue.SortFarthestFirst();
            queue.Clear();
        }
        // These unmeasured frames let the queue's storage grow to eight entries and keep
        // first-call costs out of the measurement.
        for (int i = 0; i < 3; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
