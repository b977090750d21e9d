/*
 * Checks the errors that loading a faulty level reports. Each test hands JSON to LoadBad, which
 * writes it as the scene "Bad" in a temporary content folder, loads it in a fresh Runtime and
 * returns the ContentException. The tests then compare its parts: File is the file at fault,
 * JsonPath the exact place in it, and Problem the explanation. Tests that need templates prepare a
 * TempContent first and pass it in.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Scenes;

/// <summary>Hand-written level files: every mistake is a content error that says where and what.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// Points a silent runtime at the temporary folder, so scenes and templates are looked up
    /// there. The caller disposes the runtime, and the folder must exist for as long as it loads.
    /// </summary>
    private static Runtime NewRuntime(TempContent content)
    {
        var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt, content.Root);
        return rt;
    }

    /// <summary>
    /// Returns the error for further checks, and fails the test if the scene loads or throws
    /// another type of exception. Without a content argument the folder holds just this scene. The
    /// folder is disposed on return even when the caller passed it in, so use only the exception
    /// afterwards.
    /// </summary>
    private static ContentException LoadBad(string json, TempContent? content = null)
    {
        using var folder = (content ?? new TempContent()).Scene("Bad", json);
        // Declared after the folder and therefore disposed before it: the runtime is gone by the
        // time its content is cleaned up.
        using var rt = NewRuntime(folder);
        var e = Assert.Throws<ContentException>(() => rt.Scenes.LoadSceneNow("Bad"));
        // A failed load must not leave a half-built scene behind that can be found by name.
        Assert.Null(rt.Scenes.GetSceneByName("Bad"));
        return e;
    }

    // A lone escaped half of a UTF-16 pair made the JSON reader throw wherever the text was touched.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "\uD800" } ] }""", "objects[0].name")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "\uDC00" } ] }""", "objects[0].layer")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spawn\uD800Point" } ] } ] }""", "objects[0].components[0].type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "shape": "\uD83D" } ] } ] }""", "objects[0].components[0].shape")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "secret": "ab\uDBFFc" } ] } ] }""", "objects[0].components[0].secret")]
    [InlineData("""{ "objects": [ { "name": "A", "\uD800": 1 } ] }""", "objects[0].(member 2)")]
    public void A_lone_surrogate_escape_is_a_content_error_naming_the_path(string json, string path)
    {
        var e = LoadBad(json);
        Assert.EndsWith("scenes/Bad.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains("UTF-16", e.Problem);
    }

    // Out-of-range numbers went through silently (1e400 became infinity; 3.4e38 broke the physics every step).
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1e400, 0, 0] } ] }""", "objects[0].position[0]", "1e400")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": [1, -1e39, 1] } ] }""", "objects[0].scale[1]", "-1e39")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "size": [3.4e38, 1, 1] } ] } ] }""", "objects[0].components[0].size[0]", "3.4e38")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "speed": 1e7 } ] } ] }""", "objects[0].components[0].speed", "1e7")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "tint": [1, 1, 1e300] } ] } ] }""", "objects[0].components[0].tint[2]", "1e300")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "count": 1e10 } ] } ] }""", "objects[0].components[0].count", "1e10")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "shape": 99 } ] } ] }""", "objects[0].components[0].shape", "99")]
    public void Numbers_out_of_range_for_their_field_are_content_errors(string json, string path, string found)
    {
        var e = LoadBad(json);
        // The path goes down to the single element: in [1, -1e39, 1] the fault is at scale[1], not
        // at scale as a whole.
        Assert.Equal(path, e.JsonPath);
        Assert.Contains("expected", e.Problem);
        // The number is quoted as the file spells it, so 1e400 must not turn into infinity in the
        // message. The limits belong to the fields and can be tighter than the number type: 3.4e38
        // and 1e7 both fit in a float, yet a collider's size and a spawn point's speed refuse
        // them.
        Assert.Contains($"found the number {found}", e.Problem);
    }

    [Fact]
    public void A_template_that_contains_itself_is_reported_where_it_names_itself()
    {
        // Outer's second child brings in Inner, and the child of Inner's Arm brings in Outer
        // again, which closes the loop.
        using var content = new TempContent()
            .Template("Outer", """{ "name": "Outer", "children": [ { "name": "Pad" }, { "template": "Inner" } ] }""")
            .Template("Inner", """{ "name": "Inner", "children": [ { "name": "Arm", "children": [ { "template": "Outer" } ] } ] }""");
        var e = LoadBad("""{ "objects": [ { "template": "Outer" } ] }""", content);
        // The error belongs to the file where the loop closes, not to the scene that started it.
        // The path therefore starts at Inner's root object, with children[0] for Arm, and has no
        // objects[0] in front.
        Assert.EndsWith("templates/Inner.json", e.File);
        Assert.Equal("children[0].children[0].template", e.JsonPath);
        Assert.Contains("template \"Outer\" contains itself (Outer > Inner > Outer)", e.Problem);
    }

    // Misspelt names get the nearest known one; wrong values say what was expected and what was found.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "postion": [0, 0, 0] } ] }""", "objects[0].postion", "did you mean \"position\"?")]
    [InlineData("""{ "objekts": [] }""", "objekts", "did you mean \"objects\"?")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRendrer" } ] } ] }""", "objects[0].components[0].type", "unknown component type \"MeshRendrer\" (did you mean \"MeshRenderer\"?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "sped": 2 } ] } ] }""", "objects[0].components[0].sped", "SpawnPoint has no field \"sped\" (did you mean \"speed\"?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "shape": "Spehre" } ] } ] }""", "objects[0].components[0].shape", "found the text \"Spehre\" (did you mean \"Sphere\"?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "enemy": "Enemey" } ] } ] }""", "objects[0].components[0].enemy", "no template named \"Enemey\" (did you mean \"Enemy\"?)")]
    [InlineData("""{ "objects": [ { "template": "enemy" } ] }""", "objects[0].template", "(did you mean \"Enemy\"?)")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Grond" } ] }""", "objects[0].layer", "no layer named \"Grond\" (did you mean \"Ground\"?)")]
    [InlineData("""{ "objects": [ { "name": "World", "children": [ { "name": "Goal" } ] }, { "name": "B", "components": [ { "type": "SpawnPoint", "target": { "ref": "World/Gaol" } } ] } ] }""", "objects[1].components[0].target", "no object at \"World/Gaol\" (did you mean \"World/Goal\"?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SpawnPoint", "speed": "fast" } ] } ] }""", "objects[0].components[0].speed", "expected a number, found the text \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "A", "active": "yes" } ] }""", "objects[0].active", "expected true or false, found the text \"yes\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": { "type": "SpawnPoint" } } ] }""", "objects[0].components", "expected a list of components, found an object")]
    [InlineData("""{ "objects": [ { "name": "A", "name": "B" } ] }""", "objects[0].name", "\"name\" is given twice")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Mesh\u0000" } ] } ] }""", "objects[0].components[0].type", "unknown component type \"Mesh\\u0000\"")]
    public void Errors_say_what_was_expected_what_was_found_and_the_closest_name(string json, string path, string problem)
    {
        // The Enemy template is there for the rows that misspell it, since a suggestion needs a
        // known name to point to. The row with "enemy" shows that names are matched by case: it is
        // refused, and "Enemy" is offered.
        using var content = new TempContent().Template("Enemy", """{ "name": "Enemy" }""");
        var e = LoadBad(json, content);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
