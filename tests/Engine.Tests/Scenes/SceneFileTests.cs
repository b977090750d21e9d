/*
 * Loads scenes and templates from JSON text in a temporary folder and checks the live objects the
 * engine builds from them. A test fills a TempContent, hands its root to a runtime through
 * NewRuntime, then loads a scene through rt.Scenes or copies a template through ContentLibrary.
 * SpawnPoint and Wave are filled by that JSON and have fields of many kinds, so that conversion
 * and reference lookup can be observed. SameTree, SameValue and RelativePath compare two copies of
 * a template recursively, counting references as equal when they point to the same place within
 * their own copy.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tests.Core;

namespace Inkguard.Engine.Tests.Scenes;

/// <summary>
/// The JSON picks this component by its type name, and its keys are the field names with a small
/// first letter, so "targetTransform" fills TargetTransform. Renaming a field here therefore breaks
/// the JSON in the tests and the expected error texts.
/// </summary>
public sealed class SpawnPoint : Component
{
    /// <summary>
    /// The default differs from the 2.5 used in the JSON, so a load that skipped the field would be
    /// noticed.
    /// </summary>
    public float Speed = 1;
    public int Count;
    public Vector3 Offset;
    public Color Tint;
    public PrimitiveShape Shape;
    /// <summary>
    /// This field and the next two take the same "ref" form, and the declared type decides what is
    /// stored: for "World/Goal" that is the object itself, its Transform or its MeshRenderer.
    /// </summary>
    public GameObject? Target;
    public Transform? TargetTransform;
    public MeshRenderer? Renderer;
    public Template? Enemy;
    public List<int> Numbers = new();
    public Wave[] Waves = [];
    /// <summary>
    /// Filled from the JSON key "secret", without the underscore, although it is private. The
    /// property below lets the tests read it back.
    /// </summary>
    [SerializeField] private string _secret = "";
    public string Secret => _secret;
    public bool AwokeWithTarget;

    /// <summary>
    /// Records whether Target was already set when Awake ran. Looking at Target after the load
    /// could not show that, because a reference filled in too late would look the same by then.
    /// </summary>
    protected internal override void Awake() => AwokeWithTarget = Target is not null;
}

/// <summary>
/// A plain class rather than a component, filled from the nested objects in "waves". It does not
/// override Equals, so two waves with the same numbers are not equal, and SameValue has to compare
/// their fields.
/// </summary>
public sealed class Wave
{
    public int Size;
    public float Delay;
}

public class SceneFileTests
{
    /// <summary>
    /// The content folder has to outlive the runtime. Callers declare the content first, and using
    /// variables are disposed in reverse order, so the runtime goes before its folder is deleted.
    /// </summary>
    private static Runtime NewRuntime(TempContent content)
    {
        var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt, content.Root);
        return rt;
    }

    [Fact]
    public void A_scene_file_sets_fields_and_forward_references_before_awake()
    {
        // Spawner comes first but refers to World/Goal, which is listed later and sits under an
        // inactive parent. The load must create the objects before it resolves references, resolve
        // them before Awake runs, and find inactive objects too.
        using var content = new TempContent()
            .Template("Enemy", """{ "name": "Enemy", "components": [ { "type": "MeshRenderer", "shape": "Capsule" } ] }""")
            .Scene("Level", """
            {
              "objects": [
                { "name": "Spawner", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": "Enemy",
                  "components": [ {
                    "type": "SpawnPoint", "speed": 2.5, "count": 3, "offset": [0, 1, 0], "tint": "#ff000080",
                    "shape": "Sphere", "target": { "ref": "World/Goal" }, "targetTransform": { "ref": "World/Goal" },
                    "renderer": { "ref": "World/Goal" }, "enemy": "Enemy", "numbers": [4, 5],
                    "waves": [ { "size": 10, "delay": 0.5 } ], "secret": "s3", "enabled": false } ] },
                { "name": "World", "active": false, "children": [
                  { "name": "Goal", "components": [ { "type": "MeshRenderer" } ] } ] },
                { "template": "Enemy", "name": "Enemy (1)", "position": [0, 0, 5] }
              ]
            }
            """);
        using var rt = NewRuntime(content);
        // The template file "Enemy" must not show up here: the build list holds scenes, not
        // templates.
        Assert.Equal(new[] { "Level" }, rt.Scenes.BuildList);

        var scene = rt.Scenes.LoadSceneNow("Level");

        var spawner = scene.Roots[0].GameObject;
        var sp = spawner.GetComponent<SpawnPoint>()!;
        var goal = scene.Roots[1].Find("Goal")!.GameObject;
        Assert.Equal(TestLayers.Enemy, spawner.Layer);
        Assert.Equal(new Vector3(1, 2, 3), spawner.Transform.Position);
        // A turn of 90 about Y must leave Forward on the X axis. The check allows a small distance
        // because the sine and cosine behind the rotation are not exact in floats.
        Assert.True(Vector3.Distance(Vector3.UnitX, spawner.Transform.Forward) < 1e-4f);
        Assert.Equal((2.5f, 3, new Vector3(0, 1, 0), PrimitiveShape.Sphere), (sp.Speed, sp.Count, sp.Offset, sp.Shape));
        // The last two hex digits are the alpha: 80 is 128, which gives 128 / 255 or about 0.502,
        // while ff gives exactly 1 for red.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sp.Tint);
        Assert.Same(goal, sp.Target);
        Assert.Same(goal.Transform, sp.TargetTransform);
        Assert.Same(goal.GetComponent<MeshRenderer>(), sp.Renderer);
        Assert.Equal("Enemy", sp.Enemy!.Name);
        Assert.Equal(new[] { 4, 5 }, sp.Numbers);
        Assert.Equal((10, 0.5f), (sp.Waves[0].Size, sp.Waves[0].Delay));
        Assert.Equal("s3", sp.Secret);
        // The JSON switches the component off, yet the next line shows that Awake still ran on it.
        Assert.False(sp.Enabled);
        Assert.True(sp.AwokeWithTarget);
        Assert.False(goal.ActiveInHierarchy);

        var enemy = scene.Roots[2].GameObject;
        Assert.Equal("Enemy (1)", enemy.Name);
        // The shape is not mentioned in the scene entry, so it comes from the template, while the
        // name and position given in the entry replace the template's own.
        Assert.Equal(PrimitiveShape.Capsule, enemy.GetComponent<MeshRenderer>()!.Shape);
        Assert.Equal(new Vector3(0, 0, 5), enemy.Transform.Position);
    }

    /// <summary>
    /// Each row holds the JSON, the path the error must report and a part of its message. The path
    /// starts at the document root with indexes from zero and goes down to the offending key, even
    /// through nested children; for a missing name it ends in the key that is absent.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "objects[0].components[0].type", "unknown component type \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "sped": 1 } ] } ] }""", "objects[0].components[0].sped", "SpawnPoint has no field \"sped\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "speed": "fast" } ] } ] }""", "objects[0].components[0].speed", "expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "SpawnPoint", "target": { "ref": "Missing" } } ] } ] } ] }""", "objects[0].children[0].components[0].target", "no object at \"Missing\"")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "objects[0].position", "expected a list of 3 numbers, found 2")]
    [InlineData("""{ "objects": [ { "template": "Ghost" } ] }""", "objects[0].template", "no template named \"Ghost\"")]
    [InlineData("""{ "objects": [ { "components": [] } ] }""", "objects[0].name", "every object needs a name")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Lava" } ] }""", "objects[0].layer", "no layer named \"Lava\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "shape": "Cone" } ] } ] }""", "objects[0].components[0].shape", "expected one of")]
    public void Bad_scene_files_name_the_file_and_the_path(string json, string path, string problem)
    {
        using var content = new TempContent().Scene("Bad", json);
        using var rt = NewRuntime(content);
        var e = Assert.Throws<ContentException>(() => rt.Scenes.LoadSceneNow("Bad"));
        // Drops everything up to the first slash, since the reported file starts with the name of
        // the content folder. A value such as "folder/scenes/Bad.json" becomes "scenes/Bad.json".
        Assert.Equal("scenes/Bad.json", e.File[(e.File.IndexOf('/') + 1)..]);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        // A load that fails must not leave a half-built scene registered under its name.
        Assert.Null(rt.Scenes.GetSceneByName("Bad"));
    }

    [Fact]
    public void Text_that_is_not_json_and_self_containing_templates_are_errors()
    {
        // Broken ends inside an open array. Loop lists itself as its own child, so expanding it
        // without a check would recurse without end instead of giving a ContentException.
        using var content = new TempContent()
            .Scene("Broken", """{ "objects": [ """)
            .Template("Loop", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
        using var rt = NewRuntime(content);
        Assert.Contains("not valid JSON", Assert.Throws<ContentException>(() => rt.Scenes.LoadSceneNow("Broken")).Message);
        var library = rt.Module<ContentLibrary>();
        Assert.Contains("contains itself", Assert.Throws<ContentException>(() => library.Instantiate("Loop")).Message);
        // Joined to the scenes folder, this name would lead back to the Broken.json that does
        // exist. It must still be refused, because a scene is known by its name and not by a path.
        Assert.False(rt.Scenes.IsInBuild("../scenes/Broken"));
    }

    [Fact]
    public void Template_instances_are_fresh_copies_with_references_inside_the_copy()
    {
        // References in a template are looked up from the root of the copy: "Barrel" is its child
        // and "." is the root itself.
        using var content = new TempContent().Template("Turret", """
            { "name": "Turret", "position": [0, 1, 0], "components": [ { "type": "SpawnPoint", "target": { "ref": "Barrel" }, "targetTransform": { "ref": "." } } ],
              "children": [ { "name": "Barrel", "position": [0, 0, 2] } ] }
            """);
        using var rt = NewRuntime(content);
        var library = rt.Module<ContentLibrary>();
        var parent = rt.CreateObject("Base");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // With just a parent given, the template's position is local to it, so (0, 1, 0) under a
        // parent at (10, 0, 0) ends up at (10, 1, 0) in the world.
        var a = library.Instantiate("Turret", parent.Transform);
        // An explicit position replaces the template's own instead of adding to it, so the result
        // is (0, 0, 7) and not (0, 1, 7).
        var b = library.Instantiate(library.GetTemplate("Turret"), new Vector3(0, 0, 7), Quaternion.Identity);

        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Same(a.Transform.Find("Barrel")!.GameObject, a.GetComponent<SpawnPoint>()!.Target);
        Assert.Same(a.Transform, a.GetComponent<SpawnPoint>()!.TargetTransform);
        Assert.Same(b.Transform.Find("Barrel")!.GameObject, b.GetComponent<SpawnPoint>()!.Target);
        Assert.Equal(new Vector3(10, 1, 0), a.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 7), b.Transform.Position);
        Assert.True(a.GetComponent<SpawnPoint>()!.AwokeWithTarget);
    }

    [Fact]
    public void A_template_held_by_a_component_still_instantiates_after_unused_assets_are_released()
    {
        using var content = new TempContent()
            .Template("Enemy", """{ "name": "Enemy", "children": [ { "name": "Eye" } ] }""")
            .Scene("Level", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "SpawnPoint", "enemy": "Enemy" } ] } ] }""");
        using var rt = NewRuntime(content);
        rt.Scenes.LoadSceneNow("Level");
        // From here the template is held by the component's field and by this local, and it has to
        // remain usable when unused assets are let go.
        var held = rt.FindObjectOfType<SpawnPoint>()!.Enemy!;

        var release = rt.Scenes.UnloadUnusedAssetsAsync();
        // The release is asynchronous and advances with frames; it must be done within these two.
        rt.Frame(0.016f);
        rt.Frame(0.016f);
        Assert.True(release.IsDone);

        var copy = rt.Module<ContentLibrary>().Instantiate(held);
        Assert.NotNull(copy.Transform.Find("Eye"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_copy_takes_its_pose_as_local_to_the_parent_or_as_a_world_pose(bool inWorldSpace)
    {
        using var content = new TempContent().Template("Flag", """{ "name": "Flag", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] }""");
        using var rt = NewRuntime(content);
        var parent = rt.CreateObject("Base").Transform;
        // The parent is moved, turned and scaled so that local and world values differ. In world
        // space a scale of 2 under this parent needs a local scale of 1; in the local case
        // LocalScale stays 2.
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.Euler(0, 45, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var library = rt.Module<ContentLibrary>();
        var flag = library.Instantiate(library.GetTemplate("Flag"), parent, inWorldSpace).Transform;

        // Whichever space was asked for must show the template's numbers unchanged. The two
        // branches name their tuple elements differently, so the combined type has no names and
        // the parts are read as Item1 to Item3.
        var pose = inWorldSpace ? (flag.Position, flag.Rotation, flag.LossyScale) : (flag.LocalPosition, flag.LocalRotation, flag.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), pose.Item1) < 1e-4f, $"position {pose.Item1}");
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), pose.Item2) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), pose.Item3) < 1e-4f, $"scale {pose.Item3}");
        Assert.Same(parent, flag.Parent);
    }

    /// <summary>
    /// Copies after the first are built from the template read once, not from its file: each must be the
    /// first copy again, object for object and field for field, with its references inside itself, and
    /// nothing mutable shared between copies (a template with lists is still built from its file).
    /// </summary>
    [Theory]
    [InlineData("Turret")]
    [InlineData("Squad")]
    public void Every_copy_of_a_template_is_the_first_one_again(string name)
    {
        // Turret has two children called Barrel, the first inactive and holding Tip, so a copy
        // that mixed up equal names would be caught. Squad has a list and an array, which makes it
        // take the other way of building.
        using var content = new TempContent()
            .Template("Enemy", """{ "name": "Enemy" }""")
            .Template("Turret", """
            { "name": "Turret", "layer": "Enemy", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "SpawnPoint", "speed": 2.5, "count": 3, "offset": [0, 1, 0], "tint": "#ff000080", "shape": "Sphere",
                  "target": { "ref": "Barrel/Tip" }, "targetTransform": { "ref": "." }, "renderer": { "ref": "Barrel", "component": "MeshRenderer" },
                  "enemy": "Enemy", "secret": "s3", "enabled": false },
                { "type": "MeshRenderer", "color": [0.5, 0.5, 1], "size": [1, 2, 3] } ],
              "children": [
                { "name": "Barrel", "active": false, "position": [0, 0, 2], "components": [ { "type": "MeshRenderer", "shape": "Capsule" } ],
                  "children": [ { "name": "Tip" } ] },
                { "name": "Barrel" } ] }
            """)
            .Template("Squad", """
            { "name": "Squad", "components": [ { "type": "SpawnPoint", "numbers": [4, 5], "waves": [ { "size": 10, "delay": 0.5 } ], "target": { "ref": "Lead" } } ],
              "children": [ { "name": "Lead" } ] }
            """);
        using var rt = NewRuntime(content);
        var library = rt.Module<ContentLibrary>();
        var template = library.GetTemplate(name);
        var first = library.Instantiate(template);
        // The second of these hangs under a parent. That does not disturb the comparison, because
        // SameTree looks at local poses and at paths counted from the copy's root.
        var copies = new[] { library.Instantiate(template), library.Instantiate(template, rt.CreateObject("Base").Transform) };

        // Turret must have a recipe by now and Squad must not, which proves that the two rows
        // really cover both ways of building a copy.
        Assert.Equal(name == "Turret", template.Recipe is not null);
        foreach (var copy in copies)
        {
            Assert.NotSame(first, copy);
            SameTree(first, copy, first, copy, name);
        }
        var a = first.GetComponent<SpawnPoint>()!;
        var b = copies[0].GetComponent<SpawnPoint>()!;
        if (name == "Squad")
        {
            // Equal contents are not enough here: a shared list would let a change in one copy
            // show up in the other.
            Assert.NotSame(a.Numbers, b.Numbers);
            Assert.NotSame(a.Waves, b.Waves);
        }
        else
        {
            Assert.Same(copies[0].Transform.Find("Barrel/Tip")!.GameObject, b.Target);
            Assert.False(b.Enabled);
            Assert.Equal("s3", b.Secret);
        }
    }

    /// <summary>
    /// Compares two objects and then their children in step. The two roots are passed down
    /// unchanged, because references are judged by their place under the root and not under the
    /// current object; path is used for failure messages and grows like "Turret/Barrel/Tip".
    /// </summary>
    private static void SameTree(GameObject expected, GameObject actual, GameObject expectedRoot, GameObject actualRoot, string path)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        Assert.Equal(expected.Layer, actual.Layer);
        Assert.Equal(expected.Transform.LocalPosition, actual.Transform.LocalPosition);
        Assert.Equal(expected.Transform.LocalRotation, actual.Transform.LocalRotation);
        Assert.Equal(expected.Transform.LocalScale, actual.Transform.LocalScale);
        // Comparing the types in order also checks the count, so the loop below can use one index
        // for both lists.
        Assert.Equal(expected.Components.Select(c => c.GetType()), actual.Components.Select(c => c.GetType()));
        for (int i = 0; i < expected.Components.Count; i++)
        {
            var e = expected.Components[i];
            var a = actual.Components[i];
            // The transform's pose was compared above, and its children are walked below.
            if (e is Transform) continue;
            // Asks the engine for the member names it can set on this type, so a field added to
            // SpawnPoint is compared without a change here.
            foreach (var member in MemberSetter.Names(e.GetType()))
            {
                var setter = MemberSetter.Find(e.GetType(), member)!;
                string where = $"{path}: {e.GetType().Name}.{member}";
                SameValue(setter.Get(e), setter.Get(a), expectedRoot, actualRoot, where);
            }
        }
        // Must come before the loop, which takes the child at the same index from both sides.
        Assert.Equal(expected.Transform.ChildCount, actual.Transform.ChildCount);
        for (int i = 0; i < expected.Transform.ChildCount; i++)
            SameTree(expected.Transform.GetChild(i).GameObject, actual.Transform.GetChild(i).GameObject, expectedRoot, actualRoot, path + "/" + expected.Transform.GetChild(i).GameObject.Name);
    }

    /// <summary>
    /// Compares two member values by the kind of the expected one. The order of the cases matters:
    /// null first, then references, then sequences, and plain equality for the rest.
    /// </summary>
    private static void SameValue(object? expected, object? actual, GameObject expectedRoot, GameObject actualRoot, string where)
    {
        switch (expected)
        {
            case null:
                Assert.True(actual is null, where);
                break;
            case GameObject or Component:
                // The same place within each copy.
                var e = expected as GameObject ?? ((Component)expected).GameObject;
                var a = actual as GameObject ?? ((Component)actual!).GameObject;
                // Without this, a reference to an object and one to a component on that same
                // object would pass, since both have the same path.
                Assert.True(expected.GetType() == actual!.GetType(), where);
                Assert.True(RelativePath(e, expectedRoot) == RelativePath(a, actualRoot), where);
                Assert.True(ReferenceEquals(e, expected) == ReferenceEquals(a, actual), where);
                break;
            // A string is also a sequence of characters, so it is left out here and compared as a
            // whole by the default case.
            case System.Collections.IEnumerable list when expected is not string:
                var items = ((System.Collections.IEnumerable)actual!).Cast<object?>().ToList();
                var wanted = list.Cast<object?>().ToList();
                Assert.True(wanted.Count == items.Count, where);
                // Waves are compared by their two fields, as separate copies are different
                // instances; other items go back through SameValue, so a list may hold references
                // too.
                for (int i = 0; i < wanted.Count; i++)
                    if (wanted[i] is Wave w) Assert.True(w.Size == ((Wave)items[i]!).Size && w.Delay == ((Wave)items[i]!).Delay, where);
                    else SameValue(wanted[i], items[i], expectedRoot, actualRoot, where);
                break;
            default:
                Assert.True(Equals(expected, actual), $"{where}: {expected} / {actual}");
                break;
        }
    }

    /// <summary>
    /// Builds the path from root down to go, with the sibling index added to each name: Tip under
    /// the first Barrel gives "Barrel#0/Tip#0", which tells it from the second Barrel, "Barrel#1".
    /// The root itself gives an empty path.
    /// </summary>
    private static string RelativePath(GameObject go, GameObject root)
    {
        var parts = new List<string>();
        // Climbs from the object to the root and inserts at the front, so the parts end up from
        // top to bottom. The object must lie under root: a reference leaking into another copy
        // would run out of parents and fail the test.
        for (var t = go.Transform; t != root.Transform; t = t.Parent!)
            parts.Insert(0, $"{t.GameObject.Name}#{t.GetSiblingIndex()}");
        return string.Join("/", parts);
    }
}
