using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>
/// Turns the touch pad's pointer events into input entities that live for one frame. Presses and
/// releases count only once the level has activated the pad; drags always do.
/// </summary>
public sealed class TouchpadViewController : UiController<TouchpadView>, ITouchpadViewController, IUiInitializable, ITickable
{
    private readonly EcsWorld _world;
    private bool _active;

    public TouchpadViewController(EcsWorld world)
    {
        _world = world;
    }

    public bool Active => _active;

    public void Initialize()
    {
        View.SetDragAction(OnDrag);
        View.SetPointerDownAction(OnPointerDown);
        View.SetPointerUpAction(OnPointerUp);
    }

    public void SetActive(bool value) => _active = value;

    public void Tick()
    {
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_active) return;
        _world.Add<PointerDownComponent>(_world.NewEntity()).Position = eventData.Position;
    }

    /// <summary>The drag's point on the touch surface (for the screen-space pad, the screen position).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var hit = eventData.WorldPosition;
        _world.Add<PointerDragComponent>(_world.NewEntity()) = new PointerDragComponent { Position = new Vector2(hit.X, hit.Y), Delta = Vector2.Zero };
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_active) return;
        _world.Add<PointerUpComponent>(_world.NewEntity()).Position = eventData.Position;
    }
}
