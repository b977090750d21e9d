/*
 * Checks that a pointer stroke and a walk over two canvases allocate no managed memory once a
 * first pass has been made. The test builds its scene with UiFixture, drives it through one local
 * function and compares the thread's allocation counter before and after twenty passes. The
 * handler and the visitor just count calls, so their totals prove that the measured work took
 * place.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.UI;

namespace Inkguard.Engine.Tests.UI;

public class UiAllocationTests
{
    private sealed class Counter : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public int Count;
        public void OnPointerDown(PointerEventData e) => Count++;
        public void OnDrag(PointerEventData e) => Count++;
        public void OnPointerUp(PointerEventData e) => Count++;
    }

    private sealed class NullVisitor : IUiVisitor
    {
        public int Count;
        public void Visit(Graphic graphic, in UiRect rect, float alpha, float scale) => Count++;
    }

    [Fact]
    public void Routing_strokes_and_walking_the_canvases_allocate_nothing_once_warm()
    {
        using var ui = new UiFixture();
        ui.NewCanvas("Second", sortingOrder: -5);
        for (int i = 0; i < 20; i++) ui.Element($"E{i}");
        var pad = ui.Runtime.CreateObject("Pad", ui.Canvas.Transform);
        pad.AddComponent<RectTransform>().Stretch();
        pad.AddComponent<Image>();
        var counter = pad.AddComponent<Counter>();
        ui.Runtime.CreateObject("Label", pad.Transform).AddComponent<Text>().Value = "TAP TO START";
        var visitor = new NullVisitor();
        var system = ui.Runtime.Module<UiSystem>();

        void Work()
        {
            ui.Stroke(100, 100, 600, 300);
            system.Walk(visitor);
        }

        // This first pass is not measured but is still counted by both counters, hence the 21
        // below.
        Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Work();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(21 * 5, counter.Count); // down, three drags, up per stroke
        // Twenty elements, the pad and its label make 22 graphics; the second canvas is empty.
        Assert.Equal(21 * 22, visitor.Count);
    }
}
