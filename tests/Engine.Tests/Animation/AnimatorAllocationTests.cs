/*
 * Checks that stepping 21 animators on one shared controller allocates nothing, while their bools
 * flip and triggers fire. Names are hashed up front, so the driving loop works with ints.
 */
using Inkguard.Tests.Shared;
using Inkguard.Engine.Animation;

namespace Inkguard.Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void Stepping_animators_allocates_nothing_once_warm()
    {
        using var f = new AnimatorFixture();
        var others = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var go = f.Runtime.CreateObject($"Other {i}");
            f.Runtime.CreateObject("Arm", go.Transform);
            var a = go.AddComponent<Animator>();
            a.RuntimeController = f.Animator.RuntimeController;
            a.SetBool("IsRun", i % 2 == 0);
            others.Add(a);
        }
        int isRun = Animator.StringToHash("IsRun"), onHit = Animator.StringToHash("OnHit");
        void Drive(int frame)
        {
            foreach (var a in others)
            {
                a.SetBool(isRun, frame % 40 < 20);
                if (frame % 15 == 0) a.SetTrigger(onHit);
            }
            f.Runtime.Frame(AnimatorFixture.Dt);
        }

        // Run changes repeat every 40 frames and hits every 15, so 120 warm-up frames cover the
        // whole pattern once, and measuring starts at the same point of it.
        for (int i = 0; i < 120; i++) Drive(i);
        int frame = 120;
        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int end = frame + 120; frame < end; frame++) Drive(frame);
        }));
    }
}
