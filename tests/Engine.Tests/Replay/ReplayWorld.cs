using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Replay;

namespace Inkguard.Engine.Tests.Replay;

/// <summary>
/// A small world whose course hangs on the seed and the input: a wanderer drifts by chance,
/// follows the held pointer and hops on Space; at a set frame it reaches a checkpoint.
/// </summary>
internal sealed class ReplayWorld : IDisposable
{
    public readonly Runtime Runtime;
    public readonly List<string> Reads = new();

    public ReplayWorld(int seed, int checkpointFrame = 150, int extraDrawAtFrame = -1)
    {
        Runtime = new Runtime(new Log(console: false));
        Runtime.Random.Reseed(seed);
        for (int i = 0; i < 3; i++)
        {
            var w = Runtime.CreateObject($"Wanderer {i}").AddComponent<Wanderer>();
            w.World = this;
            w.CheckpointFrame = i == 0 ? checkpointFrame : -1;
            w.ExtraDrawAtFrame = i == 0 ? extraDrawAtFrame : -1;
        }
    }

    public void Dispose() => Runtime.Dispose();

    private sealed class Wanderer : Component
    {
        public ReplayWorld World = null!;
        public int CheckpointFrame = -1, ExtraDrawAtFrame = -1;

        protected internal override void Update()
        {
            var input = Runtime.Input;
            var p = Transform.Position;
            p.X += Runtime.Random.Range(-0.1f, 0.1f);
            if (input.GetPointer()) p.Z = input.PointerPosition.X * 0.01f;
            if (input.GetKeyDown(Key.Space)) p.Y += 1;
            Transform.Position = p;
            long frame = Runtime.Time.FrameCount;
            if (frame == ExtraDrawAtFrame) Runtime.Random.Next();
            if (CheckpointFrame >= 0)
            {
                World.Reads.Add($"{input.GetPointerDown()}{input.GetPointerUp()}{input.GetPointer()}{input.GetKeyDown(Key.Space)}{input.GetKeyUp(Key.Space)}{input.PointerPosition}{Runtime.Time.DeltaTime}{(input.FocusLost ? " focus lost" : "")}");
                if (frame == CheckpointFrame) Runtime.Module<RunCheckpoints>().Reach("Level_0 won");
            }
        }
    }

    /// <summary>
    /// A player's hand: presses, drags, taps shorter than a frame, a key tap and held keys, a
    /// frame step that changes once, and the window resized halfway.
    /// </summary>
    public sealed class ScriptedInput : IInputFeed
    {
        private int _frame;

        public bool Feed(Runtime runtime, ref float deltaSeconds)
        {
            int f = _frame++;
            var input = runtime.Input;
            var at = new Vector2(100 + f * 3, 200 + f % 7);
            if (f % 40 == 5) input.SetPointer(at, true);
            else if (f % 40 == 25) input.SetPointer(at, false);
            else input.SetPointerPosition(at);
            if (f % 50 == 33) { input.SetPointer(at, true); input.SetPointer(at, false); } // a quick tap
            if (f % 30 == 10) { input.SetKey(Key.Space, true); input.SetKey(Key.Space, false); }
            input.SetKey(Key.LeftShift, f % 90 < 45);
            if (f == 77) input.AddScroll(1.5f);
            if (f >= 100) deltaSeconds = 1f / 30f;
            if (f == 120) runtime.Screen.Width = 900;
            if (f == 140) input.LoseFocus(); // the player went to another program for a moment
            return true;
        }
    }
}
