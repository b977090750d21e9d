/*
 * Checks when a runtime calls the callbacks of components and how activity and destruction spread
 * through an object and its children. Probe components write their calls to a static list, which a
 * test sets before it creates a probe; other small components throw, toggle their object or create
 * things inside a callback. SetActive acts at once, while Destroy only marks the object and the
 * next Frame carries it out. The tests therefore clear the list between stages and compare what
 * was added since.
 */
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static because AddComponent&lt;Probe&gt;() creates the component and runs Awake before
        /// the test gets hold of it. It must be set before a probe is added, or Note fails on null.
        /// </summary>
        public static List<string>? Calls;
        public string Tag = "";
        private void Note(string what) => Calls!.Add($"{Tag}.{what}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Calls_run_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        var go = rt.CreateObject("a");
        go.AddComponent<Probe>().Tag = "a";
        // Awake and OnEnable run inside AddComponent, before the tag was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, calls);
        calls.Clear();

        rt.Frame(0.016f);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, calls);
        calls.Clear();

        go.SetActive(false);
        rt.Frame(0.016f);
        go.SetActive(true);
        // The frame between the two switches adds nothing, as an inactive object gets no updates.
        // Start does not come again after the object is switched back on.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, calls);
        calls.Clear();

        // Destroy only marks the object: it still gets Update and LateUpdate in the coming frame,
        // then OnDisable and OnDestroy at its end.
        go.Destroy();
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsDestroying);
        rt.Frame(0.016f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, calls);
        Assert.True(go.IsDestroyed);
        Assert.Empty(rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Inactive_parent_defers_awake_and_destroy_takes_children()
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        var parent = rt.CreateObject("p");
        parent.SetActive(false);
        var child = rt.CreateObject("c", parent.Transform);
        // Created by hand so the tag is set before the component is attached; Awake is held back
        // because the parent is inactive, although the child itself was never switched off.
        var probe = new Probe { Tag = "c" };
        child.AddComponent(probe);
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(rt.FindObjectOfType<Probe>());
        Assert.Same(probe, rt.FindObjectOfType<Probe>(includeInactive: true));

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);

        // Taken while the child is alive, so the test sees a token that was handed out earlier
        // being cancelled by the destruction of the parent.
        var token = child.DestroyCancellationToken;
        parent.Destroy();
        rt.Frame(0.016f);
        Assert.True(child.IsDestroyed);
        Assert.True(token.IsCancellationRequested);
        Assert.Contains("c.OnDestroy", calls);
    }

    [Fact]
    public void Components_share_their_objects_instance_id_and_disabled_ones_get_no_update()
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        var go = rt.CreateObject("a");
        var p1 = go.AddComponent<Probe>();
        var p2 = go.AddComponent<Probe>();
        p1.Tag = "1"; p2.Tag = "2";
        Assert.Equal(go.InstanceId, p1.InstanceId);
        Assert.Equal(p1.InstanceId, p2.InstanceId);
        Assert.NotEqual(go.InstanceId, rt.CreateObject("b").InstanceId);

        // Disabled before its first frame, so the second probe misses Start as well as the
        // updates.
        p2.Enabled = false;
        calls.Clear();
        rt.Frame(0.016f);
        Assert.Equal(new[] { "1.Start", "1.Update", "1.LateUpdate" }, calls);
    }

    private sealed class FaultyOnDisable : Component
    {
        protected internal override void OnDisable() => throw new InvalidOperationException("faulty OnDisable");
    }

    [Fact]
    public void A_faulty_callback_is_logged_and_the_rest_of_the_switch_off_and_the_destroys_go_on()
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        using var capture = rt.Log.Capture();
        var a = rt.CreateObject("a");
        // Attached ahead of the probe, so the probe's OnDisable shows that a throwing neighbour
        // does not cut the switch-off short.
        a.AddComponent<FaultyOnDisable>();
        a.AddComponent<Probe>().Tag = "a";
        a.Destroyed += _ => throw new InvalidOperationException("faulty handler");
        var b = rt.CreateObject("b");
        b.AddComponent<Probe>().Tag = "b";

        a.SetActive(false);
        Assert.Contains("a.OnDisable", calls);
        // Switched on again so that the destroy has to call the faulty OnDisable a second time.
        a.SetActive(true);

        a.Destroy();
        b.Destroy();
        rt.Frame(0.016f);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Contains("b.OnDestroy", calls);
        // One error from SetActive(false), one from OnDisable during the destroy and one from the
        // Destroyed handler.
        Assert.Equal(3, capture.Errors.Count());
    }

    private sealed class Toggler : Component
    {
        public string When = "";
        public bool To;
        private void Toggle(string now)
        {
            if (now != When) return;
            // Cleared before SetActive, which can call back into this component, so the toggle
            // happens once and a later callback of the same name passes through.
            When = "";
            GameObject.SetActive(To);
        }
        protected internal override void Awake() => Toggle("Awake");
        protected internal override void OnEnable() => Toggle("OnEnable");
        protected internal override void OnDisable() => Toggle("OnDisable");
    }

    [Theory]
    [InlineData("Awake", false)]
    [InlineData("OnEnable", false)]
    [InlineData("OnDisable", true)]
    public void Toggling_the_object_inside_its_own_callback_leaves_every_component_agreeing_with_it(string when, bool to)
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        var go = rt.CreateObject("a");
        // Inactive while it is built, which defers Awake until When and To are set and the later
        // probe and the child are in place.
        go.SetActive(false);
        var toggler = go.AddComponent<Toggler>();
        (toggler.When, toggler.To) = (when, to);
        go.AddComponent<Probe>().Tag = "after";
        rt.CreateObject("child", go.Transform).AddComponent<Probe>().Tag = "child";

        go.SetActive(true);
        // The OnDisable case needs an object that is on first; this switch-off is then reversed by
        // the toggler from inside it.
        if (when == "OnDisable") go.SetActive(false);

        // Counts enables minus disables, so 1 means on and 0 means off. A probe that was enabled,
        // disabled and enabled again gives 2 - 1 = 1, the same as one enabled once and left alone;
        // both agree with an active object.
        int Live(string tag) => calls.Count(c => c == $"{tag}.OnEnable") - calls.Count(c => c == $"{tag}.OnDisable");
        Assert.Equal(to, go.ActiveInHierarchy);
        Assert.Equal(to ? 1 : 0, Live("after"));
        Assert.Equal(to ? 1 : 0, Live("child"));
    }

    private sealed class LeavesSomethingBehind : Component
    {
        /// <summary>
        /// Kept so the test can still reach what was created during the destruction.
        /// </summary>
        public Probe? Added, Debris;
        protected internal override void OnDestroy()
        {
            Added = GameObject.AddComponent<Probe>();
            Debris = Runtime.CreateObject("debris", Transform).AddComponent<Probe>();
        }
    }

    [Fact]
    public void What_an_OnDestroy_adds_to_its_dying_object_goes_with_it()
    {
        var calls = new List<string>();
        Probe.Calls = calls;
        using var rt = new Runtime(new Logging.Log(console: false));
        var go = rt.CreateObject("a");
        var leaver = go.AddComponent<LeavesSomethingBehind>();
        go.Destroy();
        rt.Frame(0.016f);
        // Calls from the frame of the destruction do not matter here; a probe that survived it
        // would show up by its Start or Update in the next frame.
        calls.Clear();
        rt.Frame(0.016f);

        Assert.Empty(calls);
        Assert.True(leaver.Added!.IsDestroyed);
        Assert.True(leaver.Debris!.GameObject.IsDestroyed);
    }
}
