using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;

namespace Inkguard.Game.Player;

/// <summary>Pins the left hand to a target on the animator's base layer (sits on the animator's own object).</summary>
public sealed class IKHandsPlacement : Component, IAnimatorIKHandler
{
    public Animator? animator;

    public Transform? targetPosLeft;

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || targetPosLeft is null) return;
        if (layerIndex != animator.GetLayerIndex("Base Layer")) return;
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, targetPosLeft.Position);
    }
}
