using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Animation;

/// <summary>
/// One animator's link to the objects its controller's channels name: the resolved targets,
/// their rest values, and the pose buffers sampling works in. Made when the animator binds.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Transform[] _bones;
    private readonly BoneLayout[] _layout;   // where each bone's channels sit in the pose (shared, read only)
    private readonly (GameObject Target, int Offset)[] _actives;
    private readonly (MeshRenderer Target, int Offset)[] _colors;

    public AnimatorBinding(AnimatorController controller, Animator animator)
    {
        int width = controller.PoseWidth;
        var defaults = new float[width];
        Result = new float[width];
        Scratch = new float[width];
        Blend = new float[width];

        var root = animator.Transform;
        var found = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        var missing = new List<string>();
        Transform? Resolve(string path)
        {
            if (found.TryGetValue(path, out var t)) return t;
            t = path.Length == 0 ? root : root.Find(path);
            found[path] = t;
            if (t is null) missing.Add(path);
            return t;
        }

        var transforms = new Dictionary<Transform, TransformTarget>();
        var order = new List<Transform>();
        var actives = new List<(GameObject, int)>();
        var colors = new List<(MeshRenderer, int)>();
        foreach (var channel in controller.Channels)
        {
            var t = Resolve(channel.Path);
            if (t is null) continue;
            int o = channel.Offset;
            switch (channel.Kind)
            {
                case ChannelKind.Position:
                case ChannelKind.Rotation:
                case ChannelKind.Scale:
                    if (!transforms.TryGetValue(t, out var target))
                    {
                        target = new TransformTarget();
                        transforms[t] = target;
                        order.Add(t);
                    }
                    if (channel.Kind == ChannelKind.Position) { target.Layout.Position = o; Write(defaults, o, t.LocalPosition); }
                    else if (channel.Kind == ChannelKind.Rotation) { target.Layout.Rotation = o; Write(defaults, o, t.LocalRotation); }
                    else { target.Layout.Scale = o; Write(defaults, o, t.LocalScale); }
                    break;
                case ChannelKind.Active:
                    actives.Add((t.GameObject, o));
                    defaults[o] = t.GameObject.ActiveSelf ? 1 : 0;
                    break;
                case ChannelKind.Color:
                    var renderer = t.GameObject.GetComponent<MeshRenderer>();
                    if (renderer is null)
                    {
                        missing.Add(channel.Path + " (mesh renderer)");
                        continue;
                    }
                    colors.Add((renderer, o));
                    var c = renderer.Color;
                    defaults[o] = c.R; defaults[o + 1] = c.G; defaults[o + 2] = c.B; defaults[o + 3] = c.A;
                    break;
            }
        }
        _bones = order.ToArray();
        _layout = controller.ShareLayout(order.Select(t => transforms[t].Layout).ToArray());
        _actives = actives.ToArray();
        _colors = colors.ToArray();

        var chains = new List<BoundChain>();
        foreach (var chain in controller.IKChains)
        {
            Transform? upper = Resolve(chain.Upper), lower = Resolve(chain.Lower), end = Resolve(chain.End);
            if (upper is not null && lower is not null && end is not null) chains.Add(new BoundChain(chain.Goal, upper, lower, end));
        }
        Chains = chains.ToArray();

        if (missing.Count > 0)
            animator.Runtime.Log.Warning($"Animator on \"{animator.GameObject.Name}\": controller \"{controller.Name}\" animates what is not there: {string.Join(", ", missing.Distinct())}.");
        Defaults = controller.ShareRestPose(defaults);
        Defaults.AsSpan().CopyTo(Result);
    }

    /// <summary>The rest pose: each channel's value when the animator bound (shared with figures bound alike: never written).</summary>
    public float[] Defaults { get; }
    /// <summary>The pose written to the objects.</summary>
    public float[] Result { get; }
    public float[] Scratch { get; }
    public float[] Blend { get; }
    public BoundChain[] Chains { get; }

    /// <summary>Starts loading the figure's own pose buffer and bone list (a few figures ahead).</summary>
    public void PrefetchPose()
    {
        CacheHint.Array(Result);
        CacheHint.Array(_bones);
    }

    /// <summary>
    /// Starts loading the bones' local values while the pose is sampled: in a large crowd they are
    /// far from cache by the time the figure comes round again, and waiting for them one by one in
    /// <see cref="Apply"/> made the write the slowest part of a figure.
    /// </summary>
    public void PrefetchBones()
    {
        var bones = _bones;
        for (int i = 0; i < bones.Length; i++) bones[i].PrefetchLocal();
    }

    /// <summary>Writes the result pose to the objects, skipping values that are already there.</summary>
    public void Apply()
    {
        var pose = Result;
        var bones = _bones;
        var layout = _layout;
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t.IsDestroyed) continue;
            var target = layout[i];
            if (target.Position >= 0 || target.Rotation >= 0)
            {
                var position = target.Position >= 0 ? ReadVector(pose, target.Position) : t.LocalPosition;
                var rotation = target.Rotation >= 0 ? Quaternion.Normalize(ReadQuaternion(pose, target.Rotation)) : t.LocalRotation;
                if (position != t.LocalPosition || rotation != t.LocalRotation) t.SetLocalPositionAndRotation(position, rotation);
            }
            if (target.Scale >= 0)
            {
                var scale = ReadVector(pose, target.Scale);
                if (scale != t.LocalScale) t.LocalScale = scale;
            }
        }
        foreach (var (go, o) in _actives)
        {
            bool active = pose[o] >= 0.5f;
            if (go.ActiveSelf != active && !go.IsDestroyed) go.SetActive(active);
        }
        foreach (var (renderer, o) in _colors)
        {
            var color = new Color(pose[o], pose[o + 1], pose[o + 2], pose[o + 3]);
            if (renderer.Color != color) renderer.Color = color;
        }
    }

    private static Vector3 ReadVector(float[] pose, int o) => new(pose[o], pose[o + 1], pose[o + 2]);
    private static Quaternion ReadQuaternion(float[] pose, int o) => new(pose[o], pose[o + 1], pose[o + 2], pose[o + 3]);

    private static void Write(float[] pose, int o, Vector3 v)
    {
        pose[o] = v.X; pose[o + 1] = v.Y; pose[o + 2] = v.Z;
    }

    private static void Write(float[] pose, int o, Quaternion q)
    {
        pose[o] = q.X; pose[o + 1] = q.Y; pose[o + 2] = q.Z; pose[o + 3] = q.W;
    }

    /// <summary>Where one bone's position, rotation and scale sit in the pose (−1: not animated).</summary>
    internal struct BoneLayout
    {
        public int Position;
        public int Rotation;
        public int Scale;
    }

    private sealed class TransformTarget
    {
        public BoneLayout Layout = new() { Position = -1, Rotation = -1, Scale = -1 };
    }

    public readonly record struct BoundChain(AvatarIKGoal Goal, Transform Upper, Transform Lower, Transform End);
}
