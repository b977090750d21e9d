using System.Runtime.InteropServices;

namespace Inkguard.Engine.Animation;

/// <summary>
/// A shared, read-only description of how something animates: parameters, layers of states
/// with their transitions, clips and the channels they drive. Animators that use one
/// controller keep their own parameter values, state times and bindings.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, int> _parameterByHash = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorControllerLayer[] layers,
        IReadOnlyDictionary<string, AnimationClip> clips, ChannelTable channels, IKChain[] ikChains)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Clips = clips;
        Channels = channels.Channels;
        PoseWidth = channels.PoseWidth;
        IKChains = ikChains;
        for (int i = 0; i < parameters.Length; i++) _parameterByHash.TryAdd(parameters[i].Hash, i);
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers { get; }
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }
    public IReadOnlyList<AnimationChannel> Channels { get; }
    public int PoseWidth { get; }
    /// <summary>Limbs that inverse kinematics may bend to reach a goal.</summary>
    public IReadOnlyList<IKChain> IKChains { get; }

    /// <summary>Index of the parameter with this id, or −1.</summary>
    public int FindParameter(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    // Figures made from one template bind to the same rest pose and the same bone layout: they share one
    // read-only copy of each, which stays in the cache while a crowd of them is animated.
    private readonly List<float[]> _restPoses = new();
    private readonly List<AnimatorBinding.BoneLayout[]> _layouts = new();
    private const int MaxShared = 16;

    internal float[] ShareRestPose(float[] pose) => Share(_restPoses, pose);

    internal AnimatorBinding.BoneLayout[] ShareLayout(AnimatorBinding.BoneLayout[] layout) => Share(_layouts, layout);

    private static T[] Share<T>(List<T[]> shared, T[] value) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(value.AsSpan());
        foreach (var candidate in shared)
            if (MemoryMarshal.AsBytes(candidate.AsSpan()).SequenceEqual(bytes)) return candidate;
        if (shared.Count < MaxShared) shared.Add(value);
        return value;
    }

    public override string ToString() => $"AnimatorController {Name}";
}

/// <summary>A two-bone limb (upper, lower, end) that reaches for an IK goal.</summary>
public sealed record IKChain(AvatarIKGoal Goal, string Upper, string Lower, string End);
