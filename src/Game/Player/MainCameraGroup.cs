using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tweening;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>
/// The level's camera group: the main world camera and the camera of the level's UI. Stages tell it
/// where the game is; a restart glides it back to where the level began.
/// </summary>
public sealed class MainCameraGroup : LinkableView, IReinitializable
{
    /// <summary>Length of the glide back to the start pose.</summary>
    public const float ReturnDuration = 1.5f;

    [SerializeField] private Vector3 _initialLocalPosition;
    [SerializeField] private Quaternion _initialLocalRotation = Quaternion.Identity;

    /// <summary>The main world camera; the drawing casts its rays through it.</summary>
    public Camera Camera = null!;

    /// <summary>Renders the level's UI canvas.</summary>
    public Camera? UICamera;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        _initialLocalPosition = Transform.LocalPosition;
        _initialLocalRotation = Transform.LocalRotation;
        // The marker through which the rest of the game finds the camera without naming this view.
        World!.Add<MainCameraComponent>(entity).Camera = Camera;
    }

    /// <summary>Every stage keeps the main camera on; a value past the last stage with a camera state is a programming error.</summary>
    public void SetState(EGameStage gameState)
    {
        if (gameState < EGameStage.Empty || gameState > EGameStage.Transition)
            throw new ArgumentOutOfRangeException(nameof(gameState), gameState, null);
        Camera.GameObject.SetActive(true);
    }

    /// <summary>Glides back to the start pose in real time, so a paused game still gets its camera back.</summary>
    public void Reinitialize()
    {
        // The sequence's ease bends the whole glide; its two parts run linearly inside it.
        Runtime.Tweens().Sequence(Transform)
            .Append(Transform.TweenLocalMove(_initialLocalPosition, ReturnDuration).SetEase(Ease.Linear))
            .Join(Transform.TweenLocalRotate(_initialLocalRotation, ReturnDuration).SetEase(Ease.Linear))
            .SetEase(Ease.OutCubic)
            .SetUnscaled();
    }
}
