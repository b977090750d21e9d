using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

/// <summary>
/// A level built in code: a world running the gate, pickup and choice systems after each frame (as
/// the level's schedule runs them after the physics steps), a character whose collider sits under
/// its view the way the character template has it, and helpers that place gates and pickups.
/// </summary>
internal sealed class ChoiceSceneFixture : IDisposable
{
    public const float Dt = 0.02f;

    public ChoiceSceneFixture()
    {
        Runtime = new Runtime(new Log(console: false));
        Runtime.Log.AddSink(line =>
        {
            if (line.Level >= LogLevel.Warning) Errors.Add(line.Message);
        });
        Systems = new EcsSystems(World)
            .Add(new InitGateSystem())
            .Add(new InitRoadResourcesSystem())
            .Add(new ChoiceReactSystem());
        Systems.Init();
    }

    public Runtime Runtime { get; }
    public EcsWorld World { get; } = new();
    public EcsSystems Systems { get; }
    public List<string> Errors { get; } = new();

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(Dt);
            Systems.Run();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public EcsEntity Link<T>(T view) where T : class, ILinkable => World.CreateMonoLinkEntity(view);

    /// <summary>The character at <paramref name="feet"/>, linked; its beam effect's animator is <see cref="PlayerView.BeamAnimator"/>.</summary>
    public PlayerView Character(Vector3 feet)
    {
        var root = Runtime.CreateObject("Character");
        root.Transform.Position = feet;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var body = Runtime.CreateObject("Body", root.Transform);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        var beamObject = Runtime.CreateObject("Beam", root.Transform);
        foreach (var part in new[] { "Column", "Ring" })
        {
            var go = Runtime.CreateObject(part, beamObject.Transform);
            go.AddComponent<Inkguard.Engine.Rendering.MeshRenderer>();
            go.SetActive(false);
        }
        var beam = beamObject.AddComponent<Animator>();
        beam.Controller = "Beam";
        var view = root.AddComponent<PlayerView>();
        view.BeamAnimator = beam;
        Link(view);
        return view;
    }

    /// <summary>A gate across the road at <paramref name="z"/>: the left doorway covers x &lt; 0, the right one x &gt; 0.</summary>
    public GateView Gate(float z, EGameChoice left, EGameChoice right, bool leftCollider = true, bool link = true)
    {
        var root = Runtime.CreateObject("Gate");
        root.Transform.Position = new Vector3(0, 0, z);
        var view = root.AddComponent<GateView>();
        view.SetChoices(left, right);
        if (leftCollider) view.LeftGateCollider = Doorway(root, "LeftDoor", -1.5f);
        view.RightGateCollider = Doorway(root, "RightDoor", 1.5f);
        if (link) Link(view);
        return view;
    }

    private BoxCollider Doorway(GameObject gate, string name, float x)
    {
        var door = Runtime.CreateObject(name, gate.Transform);
        door.Transform.LocalPosition = new Vector3(x, 1, 0);
        var box = door.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.8f, 2, 0.4f);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Moves the character in a straight line at 3 m/s, a frame at a time.</summary>
    public void Walk(PlayerView character, Vector3 to)
    {
        var t = character.Transform;
        while (Vector3.Distance(t.Position, to) > 1e-3f)
        {
            var step = to - t.Position;
            float max = 3f * Dt;
            t.Position += step.Length() > max ? Vector3.Normalize(step) * max : step;
            Frames();
        }
        Frames(2);
    }

    public T Reactive<T>(string name, bool active = true) where T : ChoiceReactiveView, new()
    {
        var go = Runtime.CreateObject(name);
        go.SetActive(active);
        return go.AddComponent<T>();
    }

    /// <summary>Links a choice-reactive view under the base type, as level start links them all.</summary>
    public EcsEntity LinkReactive(ChoiceReactiveView view) => World.CreateMonoLinkEntity<ChoiceReactiveView>(view);

    public GameObject Thing(string name, Transform? parent = null) => Runtime.CreateObject(name, parent);

    public void Dispose() => Runtime.Dispose();
}
