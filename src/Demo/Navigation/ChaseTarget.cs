using Inkguard.Engine.Core;
using Inkguard.Engine.Navigation;

namespace Inkguard.Demo.Navigation;

/// <summary>Demo scenes: sends the object's agent after a target, planning again every few tenths of a second.</summary>
public sealed class ChaseTarget : Component
{
    public Transform? Target;
    public float RepathInterval = 0.3f;

    private NavAgent? _agent;
    private float _wait;

    protected override void Start() => _agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (_agent is null || Target is null) return;
        _wait -= Runtime.Time.DeltaTime;
        if (_wait > 0) return;
        _wait = RepathInterval;
        _agent.SetDestination(Target.Position);
    }
}
