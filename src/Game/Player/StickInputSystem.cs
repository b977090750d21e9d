using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>
/// A held pointer as a stick: each frame of play, the direction from where the press began to where
/// the latest drag is, normalized; zero on the press's frame, on release and outside play.
/// </summary>
public sealed class StickInputSystem : IEcsUpdateSystem
{
    private readonly EcsFilter<PointerDownComponent> _pointerDown = null!;
    private readonly EcsFilter<PointerUpComponent> _pointerUp = null!;
    private readonly EcsFilter<PointerDragComponent> _pointerDrag = null!;
    private readonly IGameStageService _gameStage;
    private readonly EcsWorld _world = null!;

    private bool isHold;
    private Vector2 _firstPosition;
    private Vector2 _lastPosition;

    public StickInputSystem(IGameStageService gameStage)
    {
        _gameStage = gameStage;
    }

    public bool IsHolding => isHold;

    public void Run()
    {
        var direction = Vector2.Zero;
        if (_gameStage.CurrentStage != EGameStage.Play)
        {
            _firstPosition = Vector2.Zero;
            _lastPosition = Vector2.Zero;
            isHold = false;
        }
        else if (isHold)
        {
            if (!_pointerDrag.IsEmpty) _lastPosition = _pointerDrag.Get1(0).Position;
            if (_pointerUp.IsEmpty)
            {
                var difference = _lastPosition - _firstPosition;
                direction = difference == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(difference);
            }
            else
            {
                isHold = false;
            }
        }
        else if (!_pointerDown.IsEmpty)
        {
            isHold = true;
            _firstPosition = _lastPosition = _pointerDown.Get1(0).Position;
        }
        _world.Add<StickInputComponent>(_world.NewEntity()).Direction = direction;
    }
}
