/*
 * Checks Eases.Evaluate at both ends of the range for the whole Ease enum, then at chosen
 * midpoints against values worked out by hand.
 */
using Inkguard.Engine.Tweening;
using static Inkguard.Engine.Tests.Tweening.TweenTestKit;

namespace Inkguard.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Near(0f, Eases.Evaluate(ease, 0f), 1e-3f);
        Near(1f, Eases.Evaluate(ease, 1f), 1e-3f);
    }

    /// <summary>
    /// Out-quad gives 1 - (1 - 0.5)² = 0.75. In-out-quad gives 2 × 0.25² = 0.125 at a quarter and,
    /// mirrored, 1 - 0.125 = 0.875 at three quarters.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    public void Eases_bend_progress_as_named(Ease ease, float t, float expected) => Near(expected, Eases.Evaluate(ease, t));
}
