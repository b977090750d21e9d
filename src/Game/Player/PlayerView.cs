using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>
/// The character: hit points, the pose it starts the level in (a restart puts it back there), its
/// navigation agent, the damage and gate effects, and a sideways lean of a few body parts.
/// </summary>
public sealed class PlayerView : HumanoidView, IReinitializable, IMonoLinkCreator
{
    /// <summary>How long an effect of being hurt stays.</summary>
    public const float DamageEffectLifetime = 5f;

    /// <summary>How long the agent stays off after a restart, so that it comes back at the start pose.</summary>
    public const float AgentRestartDelay = 0.1f;

    /// <summary>How long one turn request holds the lean.</summary>
    public const float TurnHoldTime = 0.2f;

    private static readonly int Beam = Animator.StringToHash("Beam");

    [SerializeField] private Vector3 _initialPosition;
    [SerializeField] private Quaternion _initialRotation = Quaternion.Identity;

    /// <summary>Plays the effect of passing a gate.</summary>
    public Animator? BeamAnimator;

    /// <summary>Shown where the character stands when it is hurt.</summary>
    public Template? DamageEffectPrefab;

    /// <summary>Body parts that lean sideways (their local Y angle follows the lean).</summary>
    public List<Transform> SideMoveRotateViews = new();

    [SerializeField] private float _targetTurn;
    [SerializeField] private float _currentTurn;
    [SerializeField] private float _resetTurnDelay;

    /// <summary>Lean change per second.</summary>
    public float TurnSpeed = 5f;

    /// <summary>Lean angle in degrees at full lean.</summary>
    public float MaxTurnAngle = 20f;

    public int StartHP = 1;

    public NavAgent NavMeshAgent = null!;

    /// <summary>The current lean, −1 to 1.</summary>
    public float CurrentTurn => _currentTurn;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<PlayerComponent>(entity).HP = StartHP;
        _initialPosition = Transform.Position;
        _initialRotation = Transform.Rotation;
    }

    public void CreateLinks(EcsWorld world)
    {
    }

    public void Reinitialize()
    {
        var world = World!;
        if (world.Has<DeathComponent>(Entity)) world.Remove<DeathComponent>(Entity);
        OnIdle();
        Transform.SetPositionAndRotation(_initialPosition, _initialRotation);
        world.Get<PlayerComponent>(Entity).HP = StartHP;
        Runtime.Reactive().After(AgentRestartDelay, GameObject, () =>
        {
            NavMeshAgent.Enabled = true;
            NavMeshAgent.ResetPath();
        });
    }

    /// <summary>The character plays no death: it only stops for good.</summary>
    public override void OnDeath()
    {
        NavMeshAgent.ResetPath();
        NavMeshAgent.Enabled = false;
    }

    /// <summary>Shows a hurt effect where the character stands; each one goes 5 s later.</summary>
    public void OnDamage()
    {
        if (DamageEffectPrefab is null) return;
        var effect = Runtime.Module<ContentLibrary>().Instantiate(DamageEffectPrefab, Transform, instantiateInWorldSpace: true);
        effect.Transform.Position = Transform.Position;
        Runtime.Reactive().After(DamageEffectLifetime, effect, effect.Destroy);
    }

    public void DoBeam() => BeamAnimator?.SetTrigger(Beam);

    public void OnTake()
    {
    }

    public void OnTurn(float turnDirection)
    {
        _resetTurnDelay = TurnHoldTime;
        _targetTurn = turnDirection > 0 ? 1 : turnDirection < 0 ? -1 : 0;
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        _currentTurn = MathEx.MoveTowards(_currentTurn, _targetTurn, TurnSpeed * dt);
        _resetTurnDelay -= dt;
        if (_resetTurnDelay <= 0) _targetTurn = 0;
        float angle = _currentTurn * MaxTurnAngle;
        foreach (var part in SideMoveRotateViews)
        {
            var euler = part.LocalEulerAngles;
            part.LocalEulerAngles = new Vector3(euler.X, angle, euler.Z);
        }
    }
}
