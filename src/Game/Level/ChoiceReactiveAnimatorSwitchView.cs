using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// Jumps an animator to the state named after each choice: first to "DisableAll", then to the
/// choice's own state when the animator's first layer has one, so a choice it does not know leaves
/// everything switched off. A restart jumps to "Restart".
/// </summary>
public class ChoiceReactiveAnimatorSwitchView : ChoiceReactiveView, IReinitializable
{
    private static readonly int DisableAllState = Animator.StringToHash("DisableAll");
    private static readonly int RestartState = Animator.StringToHash("Restart");
    private static readonly int SittingParameter = Animator.StringToHash("Sitting");

    // The state of each choice, hashed once: a state's name is the choice's name exactly.
    private static readonly int[] ChoiceStates = Enum.GetValues<EGameChoice>().Select(c => Animator.StringToHash(c.ToString())).ToArray();

    public Animator? Animator;
    public Animator? PlayerAnimator;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        if (Animator is null) LevelDataError.Report(this, $"it has no {nameof(Animator)}; choices switch nothing here.");
    }

    public override void OnChoice(EGameChoice choice)
    {
        if (Animator is null) return;
        Animator.CrossFadeInFixedTime(DisableAllState, 0);
        int state = StateOf(choice);
        if (state != 0 && Animator.HasState(0, state)) Animator.CrossFadeInFixedTime(state, 0);
    }

    public virtual void Reinitialize() => Animator?.CrossFadeInFixedTime(RestartState, 0);

    /// <summary>Called by animation events: sits the character down (1) or stands it up.</summary>
    public void EnableSitting(int enable) => PlayerAnimator?.SetBool(SittingParameter, enable == 1);

    private static int StateOf(EGameChoice choice)
    {
        int index = (int)choice;
        return index >= 0 && index < ChoiceStates.Length ? ChoiceStates[index] : 0;
    }
}
