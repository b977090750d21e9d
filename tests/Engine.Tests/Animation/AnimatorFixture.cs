/*
 * Sets up the small world that the animation tests share: a runtime, a log captured in memory and
 * one figure whose animator runs a controller parsed from JSON. A test changes parameters or
 * states through Animator, advances time with Frames, then reads State, Arm or Lines. Disposing
 * the fixture disposes the runtime, so tests hold it in a using declaration.
 */
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Animation;

/// <summary>A runtime with one animated object ("Figure" with an "Arm" child) and a captured log.</summary>
internal sealed class AnimatorFixture : IDisposable
{
    /// <summary>
    /// Seconds per frame: 25 frames make half a second, and the frame counts in the tests are
    /// worked out from this.
    /// </summary>
    public const float Dt = 0.02f;

    // Idle rests, Wave swings the arm to 90° over 1 s and holds; Run loops; Hit plays once and returns.
    public const string Controller = """
    {
      "parameters": {
        "IsRun": "Bool", "OnHit": "Trigger", "Pick": "Float", "Speed": { "type": "Float", "default": 1 }, "Mode": "Int"
      },
      "clips": {
        "Rest": { "length": 1, "loop": true, "keys": [ { "t": 0, "rot": { "Arm": [0, 0, 0] } } ] },
        "Wave": { "length": 1, "interpolation": "Linear", "keys": [ { "t": 0, "rot": { "Arm": [0, 0, 0] } }, { "t": 1, "rot": { "Arm": [0, 0, 90] } } ] },
        "Run_A": { "length": 0.5, "loop": true, "keys": [ { "t": 0, "pos": { "Arm": [1, 0, 0] } } ] },
        "Run_B": { "length": 0.5, "loop": true, "keys": [ { "t": 0, "pos": { "Arm": [2, 0, 0] } } ] },
        "Hit": { "length": 0.5, "keys": [ { "t": 0, "scale": { "Arm": 2 } } ] }
      },
      "layers": [
        {
          "name": "Base Layer",
          "ikPass": true,
          "states": {
            "Idle": { "clip": "Rest", "transitions": [ { "to": "Run", "when": ["IsRun"], "duration": 0 } ] },
            "Run": { "clips": ["Run_A", "Run_B"], "variantParameter": "Pick", "speedParameter": "Speed",
                     "transitions": [ { "to": "Idle", "when": "!IsRun", "duration": 0.1 } ] },
            "Hit": { "clip": "Hit", "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] },
            "Wave": { "clip": "Wave" },
            "Busy": { "transitions": [ { "to": "Idle", "when": "Mode == 2" } ] }
          },
          "anyState": [ { "to": "Hit", "when": "OnHit", "toSelf": true } ]
        }
      ]
    }
    """;

    /// <summary>
    /// The order matters. The sink is added before the runtime exists so that its messages are
    /// captured too, and Arm is created before the controller is assigned so that binding can find
    /// it. Children that a test adds later need a Rebind. Faulty JSON throws from Parse, before any
    /// object is made.
    /// </summary>
    public AnimatorFixture(string controllerJson = Controller)
    {
        Log = new Log(console: false);
        Log.AddSink(line => Lines.Add(line));
        Runtime = new Runtime(Log);
        var controller = AnimatorControllerReader.Parse(controllerJson, "Test");
        Runtime.Module<AnimatorControllerLibrary>().Register(controller);
        Figure = Runtime.CreateObject("Figure");
        Arm = Runtime.CreateObject("Arm", Figure.Transform).Transform;
        Animator = Figure.AddComponent<Animator>();
        Animator.RuntimeController = controller;
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public List<LogLine> Lines { get; } = new();
    public GameObject Figure { get; }
    public Transform Arm { get; }
    public Animator Animator { get; }

    /// <summary>
    /// The current state of layer 0. During a blend this is still the state being left; the target
    /// shows up in GetNextAnimatorStateInfo until the blend ends.
    /// </summary>
    public string State => Animator.GetCurrentAnimatorStateInfo(0).Name;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Dt);
    }

    public void Dispose() => Runtime.Dispose();
}
