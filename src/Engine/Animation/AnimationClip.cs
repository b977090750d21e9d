using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Animation;

/// <summary>A named motion: curves over a length of time, sampled into a pose buffer.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, AnimationCurve[] curves, AnimationEvent[]? events = null)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than 0 s.");
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events ?? [];
    }

    public string Name { get; }
    public float Length { get; }
    /// <summary>Whether the clip is made to repeat (its states loop unless they say otherwise).</summary>
    public bool Loop { get; }
    public AnimationCurve[] Curves { get; }
    /// <summary>Calls to components at moments of the clip, in time order.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>Writes every curve's value at <paramref name="time"/> seconds into its channel of <paramref name="pose"/>.</summary>
    public void Sample(float time, IReadOnlyList<AnimationChannel> channels, Span<float> pose)
    {
        Span<float> key = stackalloc float[4];
        var curves = Curves;
        for (int i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            var channel = channels[curve.Channel];
            curve.Evaluate(time, key);
            var target = pose.Slice(channel.Offset, channel.Width);
            if (curve.Kind == ChannelKind.Rotation)
            {
                var q = MathEx.Euler(key[0], key[1], key[2]);
                target[0] = q.X;
                target[1] = q.Y;
                target[2] = q.Z;
                target[3] = q.W;
            }
            else
            {
                key[..channel.Width].CopyTo(target);
            }
        }
    }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loop ? ", loop" : "")})";
}

/// <summary>A call made when a clip's time passes <see cref="Time"/>: a public method of that name on the animator's components.</summary>
public sealed record AnimationEvent(float Time, string Function, AnimationEventArgument Argument);

/// <summary>The one argument an animation event may pass (none, an int, a float or a string).</summary>
public readonly record struct AnimationEventArgument(int Int, float Float, string? String, AnimationEventArgumentKind Kind)
{
    public static readonly AnimationEventArgument None = default;
}

public enum AnimationEventArgumentKind
{
    None,
    Int,
    Float,
    String,
}
