/*
 * Turns game requests such as run, hit or dance into parameter writes on one humanoid animator.
 * The moving poses are bools that the run, walk, sneak and idle methods switch together, so at
 * most one is true after any of them. One-off actions are triggers, and where an action has
 * variants its blend index is written first. Subclasses override the virtual methods where a
 * humanoid behaves differently: PlayerView replaces the death with stopping its agent.
 */
using Inkguard.Engine.Animation;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>
/// The common view of the character and the enemies: one operation per animation the game can ask
/// for, each written to the humanoid animator by parameter name.
/// </summary>
public abstract class HumanoidView : LinkableView
{
    // Looked up once for every humanoid.
    public static readonly int IsRun = Animator.StringToHash("IsRun");
    public static readonly int IsWalk = Animator.StringToHash("IsWalk");
    public static readonly int IsSneak = Animator.StringToHash("IsSneak");
    public static readonly int Speed = Animator.StringToHash("Speed");
    public static readonly int WalkSpeed = Animator.StringToHash("Walk_Speed");
    public static readonly int DeathSpeed = Animator.StringToHash("Death_Speed");
    public static readonly int BlendRunIndex = Animator.StringToHash("Blend_Run_Index");
    public static readonly int BlendIdleIndex = Animator.StringToHash("Blend_Idle_Index");
    public static readonly int BlendIdleTypeIndex = Animator.StringToHash("Blend_Idle_Type_Index");
    public static readonly int BlendDeathIndex = Animator.StringToHash("Blend_Death_Index");
    public static readonly int BlendAttackIndex = Animator.StringToHash("Blend_Attack_Index");
    public static readonly int BlendHitIndex = Animator.StringToHash("Blend_Hit_Index");
    public static readonly int BlendDanceIndex = Animator.StringToHash("Blend_Dance_Index");
    public static readonly int BlendFearIndex = Animator.StringToHash("Blend_Fear_Index");
    public static readonly int BlendFallIndex = Animator.StringToHash("Blend_Fall_Index");
    /// <summary>
    /// From here on the ids name triggers, fired with SetTrigger; those above are bools and floats
    /// that keep their value until written again. The strings must match the animator's parameter
    /// names, which often differ from the field names.
    /// </summary>
    public static readonly int Attack = Animator.StringToHash("OnAttack");
    public static readonly int Hit = Animator.StringToHash("OnHit");
    public static readonly int Dance = Animator.StringToHash("OnDance");
    public static readonly int Death = Animator.StringToHash("OnDeath");
    public static readonly int Fear = Animator.StringToHash("OnFear");
    public static readonly int Fall = Animator.StringToHash("OnFall");
    public static readonly int Joy = Animator.StringToHash("OnJoy");
    public static readonly int Restart = Animator.StringToHash("Restart");
    public static readonly int OnHeadSpin = Animator.StringToHash("SpinOnHead");

    /// <summary>While −1, running puts the run blend back to its first variant.</summary>
    [SerializeField] protected int _runIndex = -1;

    [SerializeField] protected float _idleIndex;

    /// <summary>
    /// Written on every OnFear, so the variant is chosen per object and not drawn at random.
    /// </summary>
    [SerializeField] protected float _fearIndex;

    /// <summary>Fixed at 1.5 on the first death and kept from then on.</summary>
    [SerializeField] protected float _deathSpeed = -1;

    [SerializeField] protected float _walkSpeed = 1;

    /// <summary>The humanoid's animator (on the model's own object).</summary>
    public Animator Animator = null!;

    public void SetSpeed(float speed) => Animator.SetFloat(Speed, speed);

    /// <summary>
    /// PlayerMoveSystem calls this every frame of play, so it must stay harmless when repeated: it
    /// only sets values and fires no trigger.
    /// </summary>
    public virtual void OnRun()
    {
        // With any other _runIndex the blend keeps the value it already has; the index itself is
        // not written here.
        if (_runIndex == -1) Animator.SetFloat(BlendRunIndex, 0);
        Animator.SetBool(IsRun, true);
        Animator.SetBool(IsSneak, false);
        Animator.SetBool(IsWalk, false);
    }

    public virtual void OnWalk()
    {
        // Sent on each call, so a changed _walkSpeed takes effect at the next OnWalk.
        Animator.SetFloat(WalkSpeed, _walkSpeed);
        Animator.SetBool(IsRun, false);
        Animator.SetBool(IsSneak, false);
        Animator.SetBool(IsWalk, true);
    }

    public virtual void OnSneak()
    {
        Animator.SetBool(IsRun, false);
        Animator.SetBool(IsWalk, false);
        Animator.SetBool(IsSneak, true);
    }

    public virtual void OnIdle()
    {
        // Idle has no bool of its own: it is the state with all three movement bools false.
        Animator.SetFloat(BlendIdleIndex, 0);
        Animator.SetBool(IsRun, false);
        Animator.SetBool(IsSneak, false);
        Animator.SetBool(IsWalk, false);
    }

    public virtual void OnFear()
    {
        Animator.SetFloat(BlendFearIndex, _fearIndex);
        Animator.SetTrigger(Fear);
        // Only running is cleared; a walk or sneak bool that was set stays set through the fear.
        Animator.SetBool(IsRun, false);
    }

    public virtual void OnAttack()
    {
        // The variant goes in before the trigger, so that the attack starts with the new index and
        // not the previous one.
        Animator.SetFloat(BlendAttackIndex, Runtime.Random.Next(0, 8));
        Animator.SetTrigger(Attack);
    }

    public virtual void OnHit()
    {
        Animator.SetFloat(BlendHitIndex, Runtime.Random.Next(0, 6));
        Animator.SetTrigger(Hit);
    }

    public virtual void OnFall()
    {
        Animator.SetFloat(BlendFallIndex, Runtime.Random.Next(0, 7));
        Animator.SetTrigger(Fall);
    }

    /// <summary>A dance already playing goes on; otherwise a new one is picked.</summary>
    public virtual void OnDance()
    {
        // Without this check, a caller asking repeatedly would change the variant in the middle of
        // a dance.
        if (Animator.GetCurrentAnimatorStateInfo(0).IsName("Dance")) return;
        Animator.SetFloat(BlendDanceIndex, Runtime.Random.Next(0, 4));
        Animator.SetTrigger(Dance);
    }

    public virtual void OnJoy()
    {
        if (!Animator.GetCurrentAnimatorStateInfo(0).IsName("Joy")) Animator.SetTrigger(Joy);
    }

    public virtual void SpinOnHead() => Animator.SetTrigger(OnHeadSpin);

    public virtual void OnDeath()
    {
        // The field starts at -1, so the first death stores 1.5 and sends it; later deaths find
        // 1.5 and skip the write. A positive value set beforehand skips it from the start, leaving
        // the animator's own death speed.
        if (_deathSpeed <= 0)
        {
            _deathSpeed = 1.5f;
            Animator.SetFloat(DeathSpeed, 1.5f);
        }
        Animator.SetFloat(BlendDeathIndex, 0);
        Animator.SetTrigger(Death);
    }

    public virtual void OnRestart() => Animator.SetTrigger(Restart);
}
