/*
 * Checks that broken content fails with a ContentException that says where the fault is. Each test
 * writes its scene, prefab, mesh, material or build text into a temporary folder through
 * TempContent, loads it, and compares the message or the exception's fields with the expected
 * ones. The table-driven tests go through a ContentLibrary alone, while the last two run a
 * GameHost to see what a failed load does to the world. Files must be on disk before they are
 * loaded, and the folder goes away when TempContent is disposed at the end of the test.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Content;

/// <summary>
/// Scenes name components by simple class name, so the probe classes of this namespace can stand in
/// them. The expected messages quote their members: renaming ProbeTanker.capacity, or adding a name
/// to ProbeMood, whose list shows as "Calm, Angry", means changing rows here too. ProbeTwin is
/// declared in both TwinsA and TwinsB, and that is what makes its simple name ambiguous.
/// </summary>
public class BadContentTests
{
    /// <summary>
    /// Wraps object JSON in the outer object of a scene file. With two dollar signs only double
    /// braces interpolate, so single braces stay as JSON. The text goes in as it is, so several
    /// objects must arrive already joined by commas. The malformed-JSON rows skip this helper
    /// because their columns count from the start of the text: in the one-line row the "]" that
    /// comes where the object should close is character 30.
    /// </summary>
    private static string Scene(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>Case name, scene text, other files ("path", "json" pairs), and the text the message must hold.</summary>
    public static TheoryData<string, string, string[], string> Cases => new()
    {
        { "unknown type", Scene("""{ "name": "Level", "children": [ { "name": "Street", "components": [ { "type": "NoSuchThing" } ] } ] }"""), [],
          "scenes/main.json: object 'Level/Street', component NoSuchThing: unknown component type 'NoSuchThing'" },
        { "ambiguous type", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTwin" } ] }"""), [],
          "component type 'ProbeTwin' is ambiguous: it could be Spotless.Engine.Tests.Content.TwinsA.ProbeTwin or Spotless.Engine.Tests.Content.TwinsB.ProbeTwin" },
        { "transform as a component", Scene("""{ "name": "Level", "components": [ { "type": "Transform" } ] }"""), [],
          "unknown component type 'Transform'" },
        { "no default constructor", Scene("""{ "name": "Level", "components": [ { "type": "ProbeNoDefaultCtor" } ] }"""), [],
          "component ProbeNoDefaultCtor: the class has no public parameterless constructor" },
        { "missing type key", Scene("""{ "name": "Level", "components": [ { "capacity": 1 } ] }"""), [],
          "object 'Level': a component needs a \"type\"" },
        { "unknown field", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "capacty": 3 } ] }"""), [],
          "scenes/main.json: object 'Level', component ProbeTanker, field 'capacty': unknown field (known: " },
        { "run-time private field", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "_runtime": 3 } ] }"""), [],
          "field '_runtime': unknown field" },
        { "read-only property", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "ReadOnlyView": 3 } ] }"""), [],
          "field 'ReadOnlyView': unknown field" },
        { "wrong value type", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "capacity": "lots" } ] }"""), [],
          "component ProbeTanker, field 'capacity': expected a whole number, found the string \"lots\"" },
        { "fraction for a whole number", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "capacity": 2.5 } ] }"""), [],
          "field 'capacity': expected a whole number, found the number 2.5" },
        { "number too large for a float", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "fill": 1e40 } ] }"""), [],
          "field 'fill': expected a number, found the number 1e40" },
        { "bad object scale", Scene("""{ "name": "Level", "scale": "big" }"""), [],
          "object 'Level': \"scale\" must be a list of 3 numbers or one number, found the string \"big\"" },
        { "short vector", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "offset": [1, 2] } ] }"""), [],
          "field 'offset': expected a list of 3 numbers, found a list of 2" },
        { "null for a value type", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "fill": null } ] }"""), [],
          "field 'fill': null is not a Single" },
        { "bad enum name", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "mood": "Furious" } ] }"""), [],
          "field 'mood': bad ProbeMood name 'Furious' (expected one of Calm, Angry)" },
        { "enum as a number", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "mood": 1 } ] }"""), [],
          "field 'mood': expected a ProbeMood name (Calm, Angry), found the number 1" },
        { "combined names on a plain enum", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "mood": "Calm, Angry" } ] }"""), [],
          "bad ProbeMood name 'Calm, Angry'" },
        { "bad colour", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "tint": "#12345" } ] }"""), [],
          "field 'tint': bad colour '#12345'" },
        { "bad colour digits", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "tint": "#gg0000" } ] }"""), [],
          "field 'tint': bad colour '#gg0000'" },
        { "dangling id", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "tanker": "#nope" } ] }"""), [],
          "object 'Level', component ProbeHose, field 'tanker': dangling reference '#nope': no object in scenes/main.json has the id 'nope'" },
        { "dangling child path", Scene("""{ "name": "Level", "id": "lvl", "components": [ { "type": "ProbeHose", "head": "#lvl/Arm/Head" } ] }"""), [],
          "field 'head': dangling reference '#lvl/Arm/Head': 'Level' has no child 'Arm/Head'" },
        { "missing component on the target", Scene("""{ "name": "Level", "id": "lvl", "components": [ { "type": "ProbeHose", "tanker": "#lvl" } ] }"""), [],
          "field 'tanker': reference '#lvl': 'Level' has no ProbeTanker component" },
        { "any-component field on an object with several", Scene("""{ "name": "Level", "id": "l", "components": [ { "type": "ProbeTanker" }, { "type": "Button", "onClick": { "calls": [ { "target": "#l", "method": "Poke" } ] } } ] }"""), [],
          "field 'onClick.calls[0].target': reference '#l': 'Level' has several components (ProbeTanker, Button); pick one with '#l:TypeName'" },
        { "type suffix that does not fit the field", Scene("""{ "name": "Level", "id": "l", "components": [ { "type": "ProbeHose", "tanker": "#l:ProbeHose" } ] }"""), [],
          "field 'tanker': reference '#l:ProbeHose': a ProbeHose does not fit a field of type ProbeTanker" },
        { "type suffix on a transform field", Scene("""{ "name": "Level", "id": "l", "components": [ { "type": "ProbeHose", "head": "#l:ProbeTanker" } ] }"""), [],
          "field 'head': reference '#l:ProbeTanker': a ProbeTanker does not fit a field of type Transform" },
        { "listener method that does not exist", Scene("""{ "name": "Level", "id": "l", "components": [ { "type": "Button", "onClick": { "calls": [ { "target": "#l:Button", "method": "Explode" } ] } } ] }"""), [],
          "component Button, field 'onClick': onClick: call 0: Button on 'Level' has no public method 'Explode'" },
        { "bad list element", Scene("""{ "name": "Level", "id": "a", "components": [ { "type": "ProbeHose", "links": ["#a", 3] } ] }"""), [],
          "field 'links[1]': expected a reference" },
        { "unknown field of plain data", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "settings": { "sped": 1 } } ] }"""), [],
          "field 'settings.sped': unknown field of ProbeSettings" },
        { "duplicate id", Scene("""{ "name": "Level", "children": [ { "name": "A", "id": "x" }, { "name": "B", "id": "x" } ] }"""), [],
          "scenes/main.json: object 'Level/B': duplicate id 'x' (already used by 'Level/A')" },
        { "unknown object key", Scene("""{ "name": "Level", "postion": [1, 2, 3] }"""), [],
          "object 'Level': unknown key 'postion'" },
        { "bad layer name", Scene("""{ "name": "Level", "layer": "Sky" }"""), [],
          "object 'Level': bad layer the string \"Sky\": use an index 0-31 or a layer name from build.json (Default, Dirt)" },
        { "layer out of range", Scene("""{ "name": "Level", "layer": 32 }"""), [],
          "object 'Level': bad layer the number 32" },
        { "overrides without a prefab", Scene("""{ "name": "Level", "overrides": {} }"""), [],
          "object 'Level': \"overrides\" is only allowed on a prefab instance" },
        { "malformed JSON", """{ "objects": [ { "name": "A" ] }""", [],
          "scenes/main.json: malformed JSON at line 1, column 30" },
        { "malformed JSON on a later line", "{ \"objects\": [\n  { \"name\": \"A\" },\n  { \"name\": }\n] }", [],
          "scenes/main.json: malformed JSON at line 3, column 13" },
        { "missing prefab file", Scene("""{ "name": "Level", "children": [ { "prefab": "ghost" } ] }"""), [],
          "scenes/main.json: object 'Level': missing prefab file 'prefabs/ghost.json'" },
        { "missing material file", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "material": "materials/none" } ] }"""), [],
          "field 'material': missing file 'materials/none.json'" },
        { "missing mesh file", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": "meshes/none" } ] }"""), [],
          "scenes/main.json: object 'Level', component ProbeHose, field 'mesh': missing file 'meshes/none.json'" },
        { "bad setting in a mesh file names the mesh file", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": "meshes/m" } ] }"""),
          ["meshes/m.json", """{ "cylinder": { "segments": "many" } }"""],
          "meshes/m.json: component Mesh, field 'cylinder.segments': expected a whole number" },
        { "a mesh file naming another mesh file", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": "meshes/m" } ] }"""),
          ["meshes/m.json", "\"meshes/other\""],
          "meshes/m.json: component Mesh: a mesh file holds a generator call or a merge, not the path of another mesh file" },
        { "prefab cycle", Scene("""{ "prefab": "a" }"""), ["prefabs/a.json", """{ "name": "A", "children": [ { "prefab": "b" } ] }""", "prefabs/b.json", """{ "prefab": "a" }"""],
          "prefab cycle: prefabs/a.json -> prefabs/b.json -> prefabs/a.json" },
        { "a prefab that is itself", Scene("""{ "prefab": "a" }"""), ["prefabs/a.json", """{ "prefab": "prefabs/a" }"""],
          "prefab cycle: prefabs/a.json -> prefabs/a.json" },
        { "bad field inside a prefab names the prefab file and the instance path", Scene("""{ "name": "Level", "children": [ { "prefab": "p", "name": "Inst" } ] }"""),
          ["prefabs/p.json", """{ "name": "P", "components": [ { "type": "ProbeTanker", "capacity": true } ] }"""],
          "prefabs/p.json: object 'Level/Inst', component ProbeTanker, field 'capacity': expected a whole number, found true" },
        { "dangling id inside a prefab does not see the scene's ids", Scene("""{ "name": "Level", "id": "lvl", "children": [ { "prefab": "p" } ] }"""),
          ["prefabs/p.json", """{ "name": "P", "components": [ { "type": "ProbeHose", "holder": "#lvl" } ] }"""],
          "prefabs/p.json: object 'Level/P', component ProbeHose, field 'holder': dangling reference '#lvl'" },
        { "bad key deep in a renamed prefab instance shows the instance's path", Scene("""{ "name": "Level", "children": [ { "prefab": "p", "name": "Inst" } ] }"""),
          ["prefabs/p.json", """{ "name": "P", "children": [ { "name": "Arm", "postion": [0, 0, 0] } ] }"""],
          "prefabs/p.json: object 'Level/Inst/Arm': unknown key 'postion'" },
        { "override of a missing child", Scene("""{ "prefab": "p", "overrides": { "Arm/Hand": { "active": false } } }"""), ["prefabs/p.json", """{ "name": "P" }"""],
          "object 'P': override of 'Arm/Hand': the prefab has no child at that path" },
        { "unknown mesh generator", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "blob": {} } } ] }"""), [],
          "field 'mesh': unknown mesh generator 'blob' (known: box, roundedBox" },
        { "unknown generator setting", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "box": { "sise": [1, 1, 1] } } } ] }"""), [],
          "field 'mesh.box.sise': unknown field of BoxRecipe (known: center, color, size)" },
        { "bad generator setting value", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 1 } } } ] }"""), [],
          "field 'mesh.grid': bad generator settings" },
        { "unknown blend shape key", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "box": {}, "blendShapes": [ { "name": "Fill", "scael": 2 } ] } } ] }"""), [],
          "field 'mesh.blendShapes[0]': unknown blend shape key 'scael' (known: name, pivot, position, rotation, scale)" },
        { "blend shape without a name", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "box": {}, "blendShapes": [ { "scale": 2 } ] } } ] }"""), [],
          "field 'mesh.blendShapes[0]': a blend shape needs a \"name\"" },
        { "bad material setting", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "material": { "shading": "Glossy" } } ] }"""), [],
          "field 'material.shading': bad Shading name 'Glossy' (expected one of Smooth, Flat, Unlit)" },
        { "bad key in a material file", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "material": "m" } ] }"""), ["materials/m.json", """{ "colour": "#fff" }"""],
          "materials/m.json: component Material, field 'colour': unknown field of Material" },
        { "scene that is not an object list", """{ "roots": [] }""", [],
          "scenes/main.json: unknown key 'roots' in a scene file (known: objects)" },
        // Limits: each names the element or setting at fault, and the mesh ones fail before anything is built.
        { "NaN as a position element", Scene("""{ "name": "Level", "position": ["NaN", 0, 19] }"""), [],
          "object 'Level': \"position\"[0] is the string \"NaN\", not a finite number" },
        { "an overflowing position element", Scene("""{ "name": "Level", "position": [1, 1e999, 19] }"""), [],
          "object 'Level': \"position\"[1] is the number 1e999, not a finite number" },
        { "null as a position element", Scene("""{ "name": "Level", "position": [null, -18, 0] }"""), [],
          "object 'Level': \"position\"[0] is null, not a finite number" },
        { "a far position", Scene("""{ "name": "Level", "position": [0, 0, 3e7] }"""), [],
          "object 'Level': \"position\"[2] is 30000000; content numbers for places and sizes must stay within" },
        { "a bad element of a component's vector", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "offset": [1, "x", 2] } ] }"""), [],
          "field 'offset': expected a list of 3 numbers, but element [1] is the string \"x\"" },
        { "zero scale on a collider", Scene("""{ "name": "Level", "scale": 0, "components": [ { "type": "BoxCollider" } ] }"""), [],
          "object 'Level', component BoxCollider, field 'scale': the object's scale, with its parents', is zero on an axis (0, 0, 0)" },
        { "zero scale on one axis of a collider's parent", Scene("""{ "name": "Level", "scale": [1, 0, 1], "children": [ { "name": "Wall", "components": [ { "type": "SphereCollider" } ] } ] }"""), [],
          "object 'Level/Wall', component SphereCollider, field 'scale': the object's scale, with its parents', is zero on an axis (1, 0, 1)" },
        { "zero scale on a merged part", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "merge": [ { "box": {}, "scale": [1, 1, 0] } ] } } ] }"""), [],
          "field 'mesh.merge[0].scale': must not be zero on any axis" },
        { "a huge box", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "box": { "size": [1e38, 1, 1] } } } ] }"""), [],
          "field 'mesh.box.size': 1E+38 is too large" },
        { "a huge tube point", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "tube": { "points": [[0, 0, 0], [0, 0, 5e6]] } } } ] }"""), [],
          "field 'mesh.tube.points[1]': " },
        { "a grid too big for one mesh", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 20000, "rows": 20000 } } } ] }"""), [],
          "object 'Level', component ProbeHose, field 'mesh.grid': these settings make up to 400,080,004 vertices; a mesh may have at most 250,000" },
        { "a sphere too fine for one mesh", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "sphere": { "segments": 2000, "rings": 1000 } } } ] }"""), [],
          "field 'mesh.sphere': these settings make up to" },
        { "a merge of many parts", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "merge": [ """ + string.Join(", ", Enumerable.Repeat("""{ "grid": { "columns": 300, "rows": 300 } }""", 3)) + """ ] } } ] }"""), [],
          "field 'mesh.merge[2].grid': these settings make up to 271,204 vertices with the parts before" },
        { "blend shapes past the mesh size", Scene("""{ "name": "Level", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 300, "rows": 300 }, "blendShapes": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] } } ] }"""), [],
          "field 'mesh.blendShapes': 3 blend shapes of 90,000 vertices make 360,000" },
        { "a level of many big meshes", Scene(string.Join(", ", Enumerable.Range(0, 9).Select(i => $$"""{ "name": "D{{i}}", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 490, "rows": 490 } } } ] }"""))), [],
          "object 'D8', component ProbeHose, field 'mesh': with this mesh the file's meshes hold 2,160,900 vertices; a level may have at most 2,000,000" },
        { "a whole number below its minimum", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "loads": 0 } ] }"""), [],
          "object 'Level', component ProbeTanker, field 'loads': must be at least 1, found 0" },
        { "a buffer size past its maximum", Scene("""{ "name": "Level", "components": [ { "type": "ParticleSystem", "maxParticles": 2000000000 } ] }"""), [],
          "object 'Level', component ParticleSystem, field 'maxParticles': must be at most 100000, found 2000000000" },
        { "a lone surrogate in a name", Scene("""{ "name": "Le\ud800vel" }"""), [],
          "scenes/main.json: a string or name under 'objects[0].name' is not valid text" },
    };

    /// <summary>
    /// The mesh rows hold worked numbers. The 20000 by 20000 grid is reported as 20,002 x 20,002 =
    /// 400,080,004 vertices. In the merge row the first two 300 by 300 grids count 90,000 each and
    /// the third counts 302 x 302 = 91,204, which gives 271,204 and passes 250,000, so the message
    /// blames merge[2]. Three blend shapes on such a grid make 3 x 90,000 = 360,000. A change to
    /// how vertices are counted changes these texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_fails_with_a_message_naming_the_place(string name, string scene, string[] files, string expected)
    {
        // As no build.json is passed, TempContent writes one that lists scenes/main.json as scene
        // 0 and declares the layer Dirt at index 9. Main needs the first, and the bad layer name
        // row needs the second, since its message lists "Default, Dirt".
        using var c = new TempContent(("scenes/main.json", scene));
        // The array alternates path and text, so its length must be even: an odd one would read
        // past the end at i + 1. An empty array writes nothing. Write also creates the folders a
        // path needs, such as prefabs. All of this has to happen before Main runs: the prefab
        // cycle row, for instance, needs both a.json and b.json on disk to get back to a.json.
        for (int i = 0; i < files.Length; i += 2) c.Write(files[i], files[i + 1]);
        // Main creates a library for this row and builds scene 0. Throws accepts exactly
        // ContentException, so a JSON or conversion exception that escaped unwrapped would fail
        // the row. In the row of many big meshes each 490 by 490 grid has 240,100 vertices, under
        // the limit for one mesh. Eight make 1,920,800, and the ninth brings the sum to 2,160,900,
        // past 2,000,000, which is why object D8 is named.
        var ex = Assert.Throws<ContentException>(() => c.Main());
        // The expected text is a part of the message, compared character by character, so a row
        // can stop before a list that may grow, as "unknown field (known: " does. A fault inside a
        // prefab names the prefab's file but the path of the instance in the scene:
        // "Level/Inst/Arm", not "P/Arm". The case name goes into the failure text to show which
        // row broke.
        Assert.True(ex.Message.Contains(expected, StringComparison.Ordinal), $"{name}: the message was\n{ex.Message}");
    }

    [Fact]
    public void A_byte_that_is_not_UTF_8_names_the_file_and_the_place()
    {
        // The "{}" is there so that the constructor creates the scenes folder; the next statement
        // replaces the file's content.
        using var c = new TempContent(("scenes/main.json", "{}"));
        // TempContent.Write takes a string and encodes it as valid UTF-8, so the bytes are written
        // directly here. 0xFF can't occur anywhere in UTF-8. On the second line two spaces, a
        // brace, a space, the quoted name key, a colon, a space, a quote and the L fill 14
        // columns, which puts the bad byte at column 15, counted from 1.
        File.WriteAllBytes(Path.Combine(c.Root, "scenes/main.json"), [.. "{ \"objects\": [\n  { \"name\": \"L"u8, 0xFF, .. "\" } ] }"u8]);
        var ex = Assert.Throws<ContentException>(() => c.Main());
        // Compares the whole message: the text can't be decoded, so the place is a line and column
        // and no object path is expected.
        Assert.Equal("scenes/main.json: not valid UTF-8 text at line 2, column 15: save the file as UTF-8", ex.Message);
    }

    /// <summary>
    /// A sceneToBuild of -1 marks a build list that must fail while the library is being created; 0
    /// or more also asks for that scene. The ghost row needs this because its list is well formed
    /// and only the file it names is absent. Layer index 40 lies outside 0 to 31. "Default" shows
    /// among the known layers although that row declares only Hose.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["scenes/ghost.json"] }""", 0, "scenes/ghost.json: missing file 'scenes/ghost.json'")]
    [InlineData("""{ "scenes": "scenes/main.json" }""", -1, "build.json: \"scenes\" must be a list of scene files")]
    [InlineData("""{ "scenes": [], "layers": { "Sky": 40 } }""", -1, "build.json: layer 'Sky' must have an index from 0 to 31")]
    [InlineData("""{ "levels": [] }""", -1, "build.json: unknown setting 'levels'")]
    [InlineData("""{ "scenes": [ }""", -1, "build.json: malformed JSON at line 1")]
    [InlineData("""{ "scenes": [], "layers": { "Hose": 12 }, "ignoreCollisions": [["Hose", "Plyer"]] }""", -1,
        "build.json: \"ignoreCollisions\" names the layer 'Plyer', which \"layers\" does not declare (known: Default, Hose)")]
    [InlineData("""{ "scenes": [], "ignoreCollisions": [["Default"]] }""", -1,
        "build.json: every entry of \"ignoreCollisions\" must be a pair of layer names, found [\"Default\"]")]
    public void A_bad_build_list_is_reported(string build, int sceneToBuild, string expected)
    {
        // Passing build.json keeps TempContent from writing its default one, so these folders hold
        // no scene file at all.
        using var c = new TempContent(("build.json", build));
        // Both steps stand inside the lambda, so an exception from either one is caught and
        // checked.
        var ex = Assert.Throws<ContentException>(() =>
        {
            var lib = c.Library();
            // Skipped for -1, which leaves the constructor as the one step that can throw. If it
            // stopped checking the list, nothing would be thrown and the row would fail.
            if (sceneToBuild >= 0) lib.BuildScene(sceneToBuild);
        });
        // A part of the message is enough: the malformed row fixes the line but leaves the column
        // open.
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// A scene change must succeed as a whole or change nothing, so the old level has to survive an
    /// exception raised halfway through a tick.
    /// </summary>
    [Fact]
    public void A_level_that_fails_to_load_leaves_the_current_level_running()
    {
        // The two scenes differ only in capacity: 5 fits the int field and "x" does not. The
        // broken file is valid JSON with a known component type, so it fails on the field's value
        // and not while being parsed. This build.json lists both files, which gives them the
        // indexes 0 and 1.
        using var c = new TempContent(
            ("build.json", """{ "scenes": ["scenes/main.json", "scenes/broken.json"] }"""),
            ("scenes/main.json", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "capacity": 5 } ] }""")),
            ("scenes/broken.json", Scene("""{ "name": "Level", "components": [ { "type": "ProbeTanker", "capacity": "x" } ] }""")));
        // Declared after the folder and so disposed before it: the host is gone by the time its
        // content is deleted.
        using var host = new GameHost(c.Library());
        host.LoadScene(0);
        host.Tick(1f / 60f);
        // Kept so that the same instance can be looked for after the failed change. The scene has
        // one ProbeTanker, so the result is not null.
        var tanker = Objects.FindFirst<ProbeTanker>()!;

        // This only asks for the change. It stands outside Assert.Throws, so an exception here
        // would fail the test; the load and its error belong to the next Tick.
        Scenes.Load(1);
        var ex = Assert.Throws<ContentException>(() => host.Tick(1f / 60f));
        // The exception carries the path as build.json spells it, relative to the content folder,
        // and it names the scene that failed, not the one still running.
        Assert.Equal("scenes/broken.json", ex.File);
        Assert.True(tanker.Alive());
        // The index may move only once the new scene has loaded, or it would point at a level that
        // is not there.
        Assert.Equal(0, Scenes.ActiveIndex);
        // The failed request must be used up: if it were still pending, this tick would load the
        // broken scene again and throw.
        host.Tick(1f / 60f); // and the world keeps running
        // Compares references, so a level rebuilt from main.json, with a new tanker of equal
        // values, would not pass.
        Assert.Same(tanker, Objects.FindFirst<ProbeTanker>());
    }

    /// <summary>
    /// Covers the first load, where there is no earlier level to fall back on and the world must
    /// end up empty.
    /// </summary>
    [Fact]
    public void A_failed_load_through_the_host_leaves_no_objects_behind()
    {
        // No object has the id "none", so the tanker reference can't be resolved. The JSON, the
        // type and the field name are all valid, which leaves the reference as the sole fault. The
        // default build.json lists this scene as index 0.
        using var c = new TempContent(("scenes/main.json", Scene("""{ "name": "Level", "components": [ { "type": "ProbeAwake", "tanker": "#none" } ] }""")));
        using var host = new GameHost(c.Library());
        // Unlike Scenes.Load, the host's own LoadScene loads at once, so the exception comes
        // straight from this call and no Tick is needed.
        var ex = Assert.Throws<ContentException>(() => host.LoadScene(0));
        // Checks the place through the exception's separate fields, so rewording the message does
        // not affect this test.
        Assert.Equal(("scenes/main.json", "Level", "ProbeAwake", "tanker"), (ex.File, ex.ObjectPath, ex.Component, ex.Field));
        // Zero means that nothing of the failed load stays in the world, not even the object
        // "Level", whose own keys are valid.
        Assert.Equal(0, host.World.ObjectCount);
    }
}
