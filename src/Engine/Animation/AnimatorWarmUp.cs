/*
 * Builds a separate runtime with four figures, all driven by one controller parsed from the
 * embedded JSON, and steps it through a fixed number of frames. Before each frame, the parameters
 * are changed per figure, so the figures pass through the states at different moments. Everything
 * made here is held in locals, and the runtime is disposed when the method returns.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Animation;

/// <summary>
/// Runs the animator's hot paths once on a private, throwaway figure, so that the runtime has
/// compiled them before play: sampling looping and one-shot clips of every channel, blending,
/// variants, speed parameters, bool and trigger transitions, any-state and exit-time transitions.
/// Nothing of the caller's runtime is touched.
/// </summary>
public static class AnimatorWarmUp
{
    /// <summary>
    /// The parameter names must match the strings used in Run, and the "Arm" in the clips' keys
    /// must match the child object created under each figure.
    /// </summary>
    private const string ControllerJson = """
    {
      "parameters": { "IsRun": "Bool", "OnHit": "Trigger", "Pick": "Float", "Speed": { "type": "Float", "default": 1 } },
      "clips": {
        "Rest": { "length": 1, "loop": true, "keys": [ { "t": 0, "rot": { "Arm": [0, 0, 0] } }, { "t": 1, "rot": { "Arm": [0, 0, 10] } } ] },
        "Run_A": { "length": 0.5, "loop": true, "interpolation": "Linear", "keys": [ { "t": 0, "pos": { "Arm": [1, 0, 0] } }, { "t": 0.5, "pos": { "Arm": [0, 0, 0] } } ] },
        "Run_B": { "length": 0.5, "loop": true, "keys": [ { "t": 0, "pos": { "Arm": [2, 0, 0] }, "rot": { "Arm": [0, 20, 0] } } ] },
        "Hit": { "length": 0.2, "keys": [ { "t": 0, "scale": { "Arm": 2 } }, { "t": 0.2, "scale": { "Arm": 1 } } ] }
      },
      "layers": [
        {
          "name": "Base Layer",
          "ikPass": true,
          "states": {
            "Idle": { "clip": "Rest", "transitions": [ { "to": "Run", "when": ["IsRun"], "duration": 0.1 } ] },
            "Run": { "clips": ["Run_A", "Run_B"], "variantParameter": "Pick", "speedParameter": "Speed",
                     "transitions": [ { "to": "Idle", "when": "!IsRun", "duration": 0.1 } ] },
            "Hit": { "clip": "Hit", "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.05 } ] }
          },
          "anyState": [ { "to": "Hit", "when": "OnHit", "toSelf": true } ]
        }
      ]
    }
    """;

    /// <summary>
    /// At 1/60 s per frame this is one second: two full 30-frame cycles of IsRun and three OnHit
    /// triggers per figure.
    /// </summary>
    private const int Frames = 60;

    public static void Run()
    {
        using var runtime = new Runtime(new Log(console: false));
        var controller = AnimatorControllerReader.Parse(ControllerJson, "WarmUp");
        runtime.Module<AnimatorControllerLibrary>().Register(controller);
        var animators = new List<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var figure = runtime.CreateObject($"Figure {i}");
            runtime.CreateObject("Arm", figure.Transform);
            var animator = figure.AddComponent<Animator>();
            animator.RuntimeController = controller;
            // Even figures get 0 and pick Run_A, odd ones get 1 and pick Run_B, so both variants
            // are sampled.
            animator.SetFloat("Pick", i % 2);
            animators.Add(animator);
        }
        int isRun = Animator.StringToHash("IsRun"), onHit = Animator.StringToHash("OnHit"), speed = Animator.StringToHash("Speed");
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var animator = animators[i];
                // Each figure is shifted by seven frames: figure 0 runs in frames 0–14, figure 1
                // in 0–7 and again from 23.
                animator.SetBool(isRun, (frame + i * 7) % 30 < 15);
                animator.SetFloat(speed, 0.5f + i * 0.25f);
                if ((frame + i) % 20 == 0) animator.SetTrigger(onHit);
                _ = animator.GetCurrentAnimatorStateInfo(0).Name;
            }
            // Parameters are set before this call so that the frame's animator step already sees
            // them.
            runtime.Frame(1f / 60f);
        }
    }
}
