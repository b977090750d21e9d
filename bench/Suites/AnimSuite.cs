/*
 * Times whole engine frames while 300 animated figures play in different states. Run builds the
 * crowd from one template and gives each animator its starting parameters, then hands the local
 * Step to BenchReport.Measure. Step shares the animator list and a frame counter with Run, so
 * warm-up and measured frames form one continuous sequence.
 */
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;

namespace Inkguard.Bench.Suites;

/// <summary>
/// 300 humanoids from the content folder, spread over the controller's states (running, walking,
/// dancing, fighting, falling, dying), advanced, blended and written in one frame each.
/// </summary>
public sealed class AnimSuite : IBenchSuite
{
    public string Name => "anim";

    public void Run(BenchReport report)
    {
        const int figures = 300;
        using var runtime = new Runtime(new Log(console: false));
        var content = ContentLibrary.UseContent(runtime);
        var template = content.GetTemplate("Humanoid");
        string[] triggers = ["OnDance", "OnAttack", "OnHit", "OnFall", "OnFear", "OnJoy", "SpinOnHead", "OnDeath"];
        int isRun = Animator.StringToHash("IsRun"), isWalk = Animator.StringToHash("IsWalk");
        var animators = new List<Animator>();
        for (int i = 0; i < figures; i++)
        {
            var figure = content.Instantiate(template, new Vector3(i % 20, 0, i / 20), Quaternion.Identity);
            var animator = figure.GetComponent<Animator>()!;
            animators.Add(animator);
            // Half the crowd loops a run or walk; the rest have i % 4 of 2 or 3, so i % 8 picks
            // only OnHit, OnFall, SpinOnHead or OnDeath.
            switch (i % 4)
            {
                case 0: animator.SetBool(isRun, true); break;
                case 1: animator.SetBool(isWalk, true); break;
                default: animator.SetTrigger(triggers[i % triggers.Length]); break;
            }
            animator.SetFloat("Blend_Run_Index", i % 3);
            animator.SetFloat("Blend_Attack_Index", i % 8);
        }

        // Every few frames some figures get a new trigger, so transitions and blends stay in the mix.
        int frame = 0;
        void Step()
        {
            frame++;
            var a = animators[frame % figures];
            // Length - 1 keeps the last entry, OnDeath, out of the rotation, so it must stay last
            // in the array.
            a.SetTrigger(triggers[frame % (triggers.Length - 1)]);
            runtime.Frame(1f / 60f);
        }

        var m = BenchReport.Measure(Step, warmup: report.Quick ? 300 : 1000, samples: report.Quick ? 600 : 3000);
        // A single reading taken after the last measured frame, not an average over the run.
        int blending = animators.Count(a => a.IsInTransition(0));
        report.Figure("humanoids", figures, "figures");
        report.Figure("channels", animators[0].RuntimeController!.Channels.Count, "per figure");
        report.Figure("blending.at.end", blending, "figures");
        report.Figure("frame.median", m.Median, "ms");
        report.Figure("frame.p99", m.Percentile(0.99), "ms");
        // The whole frame's median shared out over the crowd: 3 ms over 300 figures gives 10 us.
        report.Figure("per.humanoid", m.Median * 1000 / figures, "us");
        report.Figure("alloc", m.BytesPerRun, "B/frame");
    }
}
