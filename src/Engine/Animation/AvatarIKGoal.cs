namespace Inkguard.Engine.Animation;

/// <summary>The limb ends inverse kinematics can place.</summary>
public enum AvatarIKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

/// <summary>
/// Components on an animator's object that place limbs: called once per frame for every layer
/// with its IK pass on, after the layer's pose, to set goals with <see cref="Animator.SetIKPosition"/>.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
