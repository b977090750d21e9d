using System.Numerics;

namespace Inkguard.Engine.Animation;

/// <summary>Blends of pose buffers, channel by channel (rotations along the shorter arc, active flags switch halfway).</summary>
internal static class PoseMath
{
    /// <summary><paramref name="a"/> becomes the blend of a and b by weight w (0 = a, 1 = b).</summary>
    public static void Blend(IReadOnlyList<AnimationChannel> channels, Span<float> a, ReadOnlySpan<float> b, float w)
    {
        if (w <= 0) return;
        if (w >= 1)
        {
            b.CopyTo(a);
            return;
        }
        for (int c = 0; c < channels.Count; c++)
        {
            var channel = channels[c];
            int o = channel.Offset;
            switch (channel.Kind)
            {
                case ChannelKind.Rotation:
                {
                    var qa = new Quaternion(a[o], a[o + 1], a[o + 2], a[o + 3]);
                    var qb = new Quaternion(b[o], b[o + 1], b[o + 2], b[o + 3]);
                    if (Quaternion.Dot(qa, qb) < 0) qb = -qb;
                    var q = Quaternion.Normalize(Quaternion.Lerp(qa, qb, w));
                    a[o] = q.X;
                    a[o + 1] = q.Y;
                    a[o + 2] = q.Z;
                    a[o + 3] = q.W;
                    break;
                }
                case ChannelKind.Active:
                    if (w >= 0.5f) a[o] = b[o];
                    break;
                default:
                    for (int k = 0; k < channel.Width; k++) a[o + k] += (b[o + k] - a[o + k]) * w;
                    break;
            }
        }
    }
}
