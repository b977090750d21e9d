/*
 * Checks which element receives pointer events when several overlap, and which events a press,
 * drag and release produce. Elements made by the fixture record event names in a list; Stroke
 * plays a whole drag, while Pointer sets one position and button state at a time. The hit is
 * decided by canvas order, sibling order and whether the element is live, and the pressed element
 * then keeps the pointer until release.
 */
using System.Numerics;
using Inkguard.Engine.UI;

namespace Inkguard.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// What one Stroke yields when it starts and ends on the same element. The order matters: click
    /// comes after up but before end.
    /// </summary>
    private static readonly string[] FullStroke = ["down", "begin", "drag", "drag", "drag", "up", "click", "end"];

    [Fact]
    public void The_later_sibling_on_top_gets_down_drag_and_up_and_the_one_below_gets_nothing()
    {
        using var ui = new UiFixture();
        var below = ui.Element("Below");
        var top = ui.Element("Top");

        ui.Stroke(100, 100, 400, 100);

        Assert.Equal(FullStroke, top.Events);
        Assert.Empty(below.Events);
        Assert.Equal(new Vector2(400, 100), top.LastPosition);

        // Moving the lower one to the end of the siblings puts it on top.
        below.Transform.SetAsLastSibling();
        // The lower element's list was empty until now, so it can be compared with a single full
        // stroke.
        ui.Stroke(100, 100, 400, 100);
        Assert.Equal(FullStroke, below.Events);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled handler")]
    [InlineData("not a raycast target")]
    [InlineData("inactive parent")]
    [InlineData("group lets the pointer through")]
    public void An_element_that_is_not_live_gets_nothing_and_the_one_below_takes_the_events(string how)
    {
        using var ui = new UiFixture();
        var below = ui.Element("Below");
        var panel = ui.Runtime.CreateObject("Panel", ui.Canvas.Transform);
        var top = ui.Element("Top", panel.Transform);
        // The cases switch off different things: the object, the handler alone, the image as a
        // target, a parent, or a whole group. All but the disabled handler also take the image out
        // of the hit test.
        switch (how)
        {
            case "inactive object": top.GameObject.SetActive(false); break;
            case "disabled handler": top.Enabled = false; break;
            case "not a raycast target": top.GetComponent<Image>()!.RaycastTarget = false; break;
            case "inactive parent": panel.SetActive(false); break;
            case "group lets the pointer through": panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        ui.Stroke(100, 100, 400, 100);

        Assert.Empty(top.Events);
        // A disabled handler still has its image on top: it swallows the press and nobody gets it.
        Assert.Equal(how == "disabled handler" ? [] : FullStroke, below.Events);
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top_whatever_came_first()
    {
        using var ui = new UiFixture();
        var front = ui.NewCanvas("Front", sortingOrder: 10);
        var high = ui.Element("High", front.Transform);
        var low = ui.Element("Low"); // made later, on the canvas with order 0

        ui.Stroke(10, 10, 200, 10);

        Assert.Equal(FullStroke, high.Events);
        Assert.Empty(low.Events);

        // Minus one is below the other canvas's 0, so the order flips, and the very next stroke
        // must follow it.
        front.SortingOrder = -1;
        ui.Stroke(10, 10, 200, 10);
        Assert.Equal(FullStroke, low.Events);
    }

    [Fact]
    public void Only_an_element_under_the_pointer_is_hit_and_the_release_goes_to_the_pressed_one_wherever_it_is()
    {
        using var ui = new UiFixture();
        var left = ui.Element("Left", min: new Vector2(0, 0), size: new Vector2(200, 200));
        var right = ui.Element("Right", min: new Vector2(1000, 0), size: new Vector2(200, 200));

        ui.Stroke(100, 100, 1100, 100); // starts on the left, ends on the right

        // The element where the press began gets the whole drag plus up and end, though the
        // pointer is far outside its 200 px by then.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "up", "end"], left.Events); // no click: released elsewhere
        Assert.Empty(right.Events);

        // A press that hits nothing must not reach the element pressed before, so its count stays
        // at the seven events of the first stroke.
        ui.Pointer(600, 600, true); // on nothing
        ui.Pointer(600, 600, false);
        Assert.Equal(7, left.Events.Count);
        Assert.Empty(right.Events);
    }

    [Fact]
    public void A_small_wobble_is_not_a_drag_and_a_handler_on_a_parent_gets_its_childrens_events()
    {
        using var ui = new UiFixture();
        var parent = ui.Runtime.CreateObject("Pad", ui.Canvas.Transform);
        parent.AddComponent<RectTransform>().Stretch();
        var recorder = parent.AddComponent<PointerRecorder>();
        var child = ui.Runtime.CreateObject("Surface", parent.Transform);
        child.AddComponent<RectTransform>().Stretch();
        // The image is on the child and the recorder on the parent, so events must climb from the
        // element hit to the nearest handler above it.
        child.AddComponent<Image>().Color = Inkguard.Engine.Core.Color.Clear; // invisible, still catches the pointer

        ui.Pointer(300, 300, true);
        // The move is 4 px across and 3 px up, 5 px in all, which stays under the drag threshold:
        // no begin, drag or end, and the release still counts as a click.
        ui.Pointer(304, 303, true);
        ui.Pointer(304, 303, false);

        Assert.Equal(["down", "up", "click"], recorder.Events);
    }

    [Fact]
    public void An_element_hidden_while_pressed_gets_no_release()
    {
        using var ui = new UiFixture();
        var top = ui.Element("Top");
        ui.Pointer(100, 100, true);
        // The element is hidden between press and release, so the later move and release must find
        // no receiver, and down remains its sole event.
        top.GameObject.SetActive(false);
        ui.Pointer(300, 100, true);
        ui.Pointer(300, 100, false);
        Assert.Equal(["down"], top.Events);
    }
}
