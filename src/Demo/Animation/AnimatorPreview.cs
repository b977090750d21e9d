using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;

namespace Inkguard.Demo.Animation;

/// <summary>
/// Holds an animator in one state for previews and tools: plays <see cref="State"/> with the
/// variant <see cref="Variant"/>, keeps the listed bools on, and plays it (or pulls
/// <see cref="Trigger"/>) again every <see cref="Repeat"/> seconds.
/// </summary>
public sealed class AnimatorPreview : Component
{
    /// <summary>The animator to drive (default: the one on this object).</summary>
    public Animator? Animator;
    public string State = "";
    /// <summary>Written to the state's variant parameter, when it has one.</summary>
    public float Variant;
    /// <summary>Normalized time the state starts at (to show a moment of it, or to set figures apart).</summary>
    public float StartTime;
    /// <summary>Bool parameters kept on, such as "IsRun" for a run that would otherwise stop.</summary>
    public List<string> Bools = new();
    /// <summary>A trigger pulled at the start and on every repeat.</summary>
    public string Trigger = "";
    /// <summary>Seconds between replays; 0 plays once.</summary>
    public float Repeat;

    private float _untilRepeat;

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        Begin();
    }

    protected override void Update()
    {
        if (Animator is null) return;
        foreach (var name in Bools) Animator.SetBool(name, true);
        if (Repeat <= 0) return;
        _untilRepeat -= Runtime.Time.DeltaTime;
        if (_untilRepeat <= 0) Begin();
    }

    private void Begin()
    {
        _untilRepeat = Repeat;
        var animator = Animator;
        if (animator?.RuntimeController is not { } controller) return;
        foreach (var name in Bools) animator.SetBool(name, true);
        if (State.Length > 0)
        {
            int hash = AnimatorHash.Of(State);
            foreach (var layer in controller.Layers)
            {
                int index = layer.FindState(hash);
                if (index < 0) continue;
                int variant = layer.States[index].VariantParameter;
                if (variant >= 0) animator.SetFloat(controller.Parameters[variant].Hash, Variant);
                break;
            }
            animator.Play(State, -1, StartTime);
        }
        if (Trigger.Length > 0) animator.SetTrigger(Trigger);
    }
}
