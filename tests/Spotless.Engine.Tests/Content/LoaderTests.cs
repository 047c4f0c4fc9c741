/*
 * Tests how JSON content becomes scene objects, components and shared assets. A typical test
 * writes a small content tree through TempContent, builds it with c.Main(), which returns the
 * scene's root objects, and compares the result with the values in the JSON. Tests that need live
 * objects, layers or Resources put the same library behind a GameHost, so the content also passes
 * through a world. Error tests build or validate bad files and check that the ContentException
 * text leads back to the file, object or field. Root indexes such as roots[1] follow the order of
 * the "objects" list, so reordering the JSON changes what a test looks at.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Content;

public class LoaderTests
{
    /// <summary>
    /// Looks up a descendant by a slash-separated path relative to o. The null-forgiving mark
    /// checks nothing at run time, so a null result from a mistyped path would surface as a
    /// NullReferenceException and not as a failed assertion.
    /// </summary>
    private static SceneObject Child(SceneObject o, string path) => o.transform.Find(path)!.sceneObject;

    [Fact]
    public void Object_fields_and_every_value_kind_are_read()
    {
        using var c = new TempContent(("scenes/main.json", """
        {
          // comments and trailing commas are allowed
          "objects": [
            { "name": "Level", "tag": "Street", "layer": "Dirt", "active": false,
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                { "type": "ProbeTanker", "capacity": 40, "fill": 0.25, "mood": "Angry", "sides": "Left, Right",
                  "tint": "#ff000080", "size2": [1, 2], "offset": [4, 5, 6], "extra": [1, 2, 3, 4], "turn": [0, 0, 90],
                  "label": "big", "optional": 7, "pair": { "a": 3, "b": 1.5 }, "table": { "x": 1, "y": 2 },
                  "Weight": 9, "_secret": 3.5, "enabled": false, },
              ],
              "children": [ { "name": "Pipe", "layer": 4, "scale": [1, 2, 3] } ],
            },
          ],
        }
        """));
        var root = Assert.Single(c.Main());
        // The layer was written as the name "Dirt" and comes out as number 9, through the layer
        // names in build.json. The child below writes a plain number instead, so both forms are
        // covered.
        Assert.Equal(("Level", "Street", 9, false), (root.name, root.tag, root.layer, root.activeSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 3);
        // A single number for scale is spread over the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), root.transform.localScale);

        var t = root.GetComponent<ProbeTanker>()!;
        // The enum is read by name, and the comma-separated "Left, Right" is combined into one
        // flags value.
        Assert.Equal((40, 0.25f, ProbeMood.Angry, ProbeSides.Left | ProbeSides.Right), (t.capacity, t.fill, t.mood, t.sides));
        // The eight hex digits read as red, green, blue, alpha: ff, 00, 00 and 80, and hex 80 is
        // 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(4, 5, 6), new Vector4(1, 2, 3, 4)), (t.size2, t.offset, t.extra));
        // The JSON gives Euler degrees while the field holds a rotation, so the check measures the
        // angle between the two and allows for rounding.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 0, 90), t.turn) < 0.01f);
        Assert.Equal(("big", (int?)7, 3, 1.5f), (t.label, t.optional, t.pair.a, t.pair.b));
        Assert.Equal(new Dictionary<string, float> { ["x"] = 1, ["y"] = 2 }, t.table);
        // Key spelling is kept as the member has it: capitalised "Weight" and underscored
        // "_secret", whose value is read back here through Secret.
        Assert.Equal((9f, 3.5f, false), (t.Weight, t.Secret, t.enabled));

        var pipe = Child(root, "Pipe");
        Assert.Equal((4, new Vector3(1, 2, 3)), (pipe.layer, pipe.transform.localScale));
        // Building a scene through c.Main() puts nothing into a running world, so the objects are
        // complete but not live. Loading through a GameHost is what makes them live.
        Assert.False(root.isLive);
    }

    [Fact]
    public void References_resolve_forward_backward_by_child_path_and_by_field_type()
    {
        // The "Hose" object sits between its two targets, so "#early" points backward and "#late"
        // points forward. The forward one can only resolve if references are bound after the later
        // objects exist.
        using var c = new TempContent(("scenes/main.json", """
        { "objects": [
            { "name": "Early", "id": "early", "components": [ { "type": "ProbeTanker", "capacity": 1 } ] },
            { "name": "Hose", "components": [
                { "type": "ProbeHose",
                  "tanker": "#late",
                  "head": "#late/Arm/Head",
                  "holder": "#early",
                  "links": ["#early", "#late/Arm", "#late/Arm/Head"],
                  "tankers": ["#late", "#early", null],
                  "settings": { "speed": 2, "steps": [1, 2, 3], "target": "#late/Arm" } } ] },
            { "name": "Late", "id": "late", "components": [ { "type": "ProbeTanker", "capacity": 2 } ],
              "children": [ { "name": "Arm", "children": [ { "name": "Head" } ] } ] }
        ] }
        """));
        var roots = c.Main();
        var early = roots[0];
        var late = roots[2];
        var hose = roots[1].GetComponent<ProbeHose>()!;
        // The same kind of "#late" text gives a different thing by field type: here the
        // ProbeTanker on that object, below a transform for head and the scene object itself for
        // holder.
        Assert.Same(late.GetComponent<ProbeTanker>(), hose.tanker);
        Assert.Same(late.transform.Find("Arm/Head"), hose.head);
        Assert.Same(early, hose.holder);
        Assert.Equal([early.transform, late.transform.Find("Arm")!, late.transform.Find("Arm/Head")!], hose.links);
        // A null entry keeps its place in the list, so the positions still match the JSON.
        Assert.Equal([late.GetComponent<ProbeTanker>(), early.GetComponent<ProbeTanker>(), null], hose.tankers);
        Assert.Equal(2f, hose.settings.speed);
        Assert.Equal([1, 2, 3], hose.settings.steps);
        // References are also resolved inside a nested settings object, not just in direct fields
        // of the component.
        Assert.Same(late.transform.Find("Arm"), hose.settings.target);
    }

    [Fact]
    public void A_type_suffix_picks_the_component_and_button_listeners_bind_at_load()
    {
        // The object "both" carries two components with ProbeHose first, so a suffix is needed to
        // say which is meant. The calls use a short type name in one case and a full namespace
        // name in the other, and both must be understood.
        using var c = new TempContent(("scenes/main.json", """
        { "objects": [
            { "name": "Tank", "id": "tank", "components": [ { "type": "ProbeTanker" } ] },
            { "name": "Both", "id": "both", "components": [ { "type": "ProbeHose" }, { "type": "ProbeTanker", "capacity": 3 } ] },
            { "name": "Button", "components": [ { "type": "Button", "onClick": { "calls": [
                { "target": "#tank", "method": "Poke" },
                { "target": "#both:ProbeTanker", "method": "Poke" },
                { "target": "#both:Spotless.Engine.Tests.Content.ProbeHose", "method": "SetActive", "argument": "false" } ] } } ] } ] }
        """));
        var roots = c.Main();
        var calls = roots[2].GetComponent<Button>()!.onClick.calls;
        Assert.Same(roots[0].GetComponent<ProbeTanker>(), calls[0].target);
        Assert.Same(roots[1].GetComponent<ProbeTanker>(), calls[1].target);
        Assert.Same(roots[1].GetComponent<ProbeHose>(), calls[2].target);

        // One Invoke runs the three calls in the list. The two Poke calls raise Runtime to 1 on
        // separate tankers, and the last goes through the ProbeHose target to switch off its
        // object, with the text "false" turned into a bool.
        roots[2].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1f, roots[0].GetComponent<ProbeTanker>()!.Runtime);
        Assert.Equal(1f, roots[1].GetComponent<ProbeTanker>()!.Runtime);
        Assert.False(roots[1].activeSelf);
    }

    [Fact]
    public void Prefab_instances_take_overrides_of_root_components_and_children_and_keep_their_own_references()
    {
        // The prefab uses the id "self" and is placed twice in one scene, so its ids must be kept
        // per instance or the two would collide. The scene also names the prefab both as
        // "prefabs/tanker" and as plain "tanker".
        using var c = new TempContent(
            ("prefabs/tanker.json", """
            { "name": "Tanker", "id": "self", "tag": "Car",
              "components": [
                { "type": "ProbeTanker", "capacity": 10, "fill": 0.5, "label": "base" },
                { "type": "ProbeHose", "tanker": "#self", "head": "#self/Hose/Head" } ],
              "children": [ { "name": "Hose", "children": [ { "name": "Head", "components": [ { "type": "ProbeTanker", "capacity": 1 } ] } ] } ] }
            """),
            ("scenes/main.json", """
            { "objects": [
                { "prefab": "prefabs/tanker", "id": "first", "name": "Red", "position": [5, 0, 0],
                  "components": [ { "type": "ProbeTanker", "capacity": 99 }, { "type": "ProbeAwake", "tanker": "#second" } ],
                  "overrides": { "Hose/Head": { "id": "head", "active": false, "components": [ { "type": "ProbeTanker", "capacity": 7 } ] } },
                  "children": [ { "name": "Flag" } ] },
                { "prefab": "tanker", "id": "second" },
                { "name": "User", "components": [ { "type": "ProbeHose", "tanker": "#head", "holder": "#second/Hose" } ] }
            ] }
            """));
        var roots = c.Main();
        var red = roots[0];
        var plain = roots[1];
        // The name and position come from the instance, while the tag "Car" is left from the
        // prefab because the instance does not mention it.
        Assert.Equal(("Red", "Car", new Vector3(5, 0, 0)), (red.name, red.tag, red.transform.localPosition));
        Assert.Equal("Tanker", plain.name);

        var redTanker = red.GetComponent<ProbeTanker>()!;
        Assert.Equal((99, 0.5f, "base"), (redTanker.capacity, redTanker.fill, redTanker.label)); // merged, not replaced
        // An instance component whose type is already on the prefab root is merged into it, so no
        // second ProbeTanker appears. ProbeAwake is not on the prefab, so it is added.
        Assert.Single(red.GetComponents<ProbeTanker>());
        Assert.Same(plain.GetComponent<ProbeTanker>(), red.GetComponent<ProbeAwake>()!.tanker);
        // The 99 given to the first instance must not leak into the prefab data, or the second
        // instance would show it as well.
        Assert.Equal(10, plain.GetComponent<ProbeTanker>()!.capacity);

        // An "overrides" key is a child path below the instance root. It changes the child of this
        // instance alone: capacity is 7 here and still 1 in the plain instance.
        var head = Child(red, "Hose/Head");
        Assert.False(head.activeSelf);
        Assert.Equal(7, head.GetComponent<ProbeTanker>()!.capacity);
        Assert.Equal(1, Child(plain, "Hose/Head").GetComponent<ProbeTanker>()!.capacity);
        Assert.NotNull(red.transform.Find("Flag"));

        // Each instance's internal references point into that instance.
        Assert.Same(redTanker, red.GetComponent<ProbeHose>()!.tanker);
        Assert.Same(head.transform, red.GetComponent<ProbeHose>()!.head);
        Assert.Same(Child(plain, "Hose/Head").transform, plain.GetComponent<ProbeHose>()!.head);

        // An id given inside an override ("head") can be used by other scene objects, and a path
        // can follow an instance's id ("#second/Hose") to reach a child that only the prefab
        // declares.
        var user = roots[2].GetComponent<ProbeHose>()!;
        Assert.Same(head.GetComponent<ProbeTanker>(), user.tanker);
        Assert.Same(Child(plain, "Hose"), user.holder);
    }

    [Fact]
    public void Nested_prefabs_apply_inner_values_then_each_outer_override()
    {
        // Three layers set values on one ProbeTanker, applied from the inside out. Capacity goes 1
        // (wheel), 2 (car), 3 (scene); label goes "wheel", then "car"; fill is set by the wheel
        // alone and stays 0.1. Any other order would give a different triple.
        using var c = new TempContent(
            ("prefabs/wheel.json", """{ "name": "Wheel", "components": [ { "type": "ProbeTanker", "capacity": 1, "label": "wheel", "fill": 0.1 } ] }"""),
            ("prefabs/car.json", """
            { "name": "Car", "children": [
                { "prefab": "wheel", "name": "Front", "components": [ { "type": "ProbeTanker", "capacity": 2, "label": "car" } ] },
                { "prefab": "wheel", "name": "Back" } ] }
            """),
            ("scenes/main.json", """
            { "objects": [ { "prefab": "car", "overrides": { "Front": { "components": [ { "type": "ProbeTanker", "capacity": 3 } ] } } } ] }
            """));
        var car = Assert.Single(c.Main());
        var front = Child(car, "Front").GetComponent<ProbeTanker>()!;
        Assert.Equal((3, "car", 0.1f), (front.capacity, front.label, front.fill));
        // The "Back" wheel is given only a name, so it keeps the wheel's own values, untouched by
        // what was done to "Front".
        Assert.Equal((1, "wheel"), (Child(car, "Back").GetComponent<ProbeTanker>()!.capacity, Child(car, "Back").GetComponent<ProbeTanker>()!.label));
    }

    [Fact]
    public void Materials_from_files_are_shared_in_one_load_and_inline_ones_are_not()
    {
        using var c = new TempContent(
            ("materials/street.json", """{ "color": "#808080", "shading": "Flat", "floats": { "_Size": 2.5 } }"""),
            ("scenes/main.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "ProbeHose", "material": "materials/street", "other": { "color": [1, 0, 0], "blend": "Transparent" } } ] },
                { "name": "B", "components": [ { "type": "ProbeHose", "material": "street" } ] } ] }
            """));
        var roots = c.Main();
        var a = roots[0].GetComponent<ProbeHose>()!;
        var b = roots[1].GetComponent<ProbeHose>()!;
        // "materials/street" and "street" are two spellings of one file, so sharing must go by the
        // resolved file and not by the text in the field.
        Assert.Same(a.material, b.material);
        // The JSON has no name entry, so the material takes its name from the file.
        Assert.Equal(("street", Shading.Flat, 2.5f), (a.material!.name, a.material.shading, a.material.GetFloat("_Size")));
        Assert.Equal((Color.Red, BlendMode.Transparent), (a.other!.color, a.other.blend));
        // Calling c.Main() again is a second load. Sharing stops at the load, so a change to a
        // material made in one loaded scene does not show in the next.
        Assert.NotSame(a.material, c.Main()[0].GetComponent<ProbeHose>()!.material); // a new load gets its own
    }

    [Fact]
    public void Settings_assets_from_files_are_shared_in_one_load_and_checked_like_components()
    {
        // The faulty settings file and the missing one are used only by scenes of their own, so
        // the main scene can still load from the same folder.
        using var c = new TempContent(
            ("settings/menus.json", """{ "blur": 2, "key": "SoundKey", "pairs": [ { "a": 1, "b": 0.5 } ] }"""),
            ("settings/bad.json", """{ "blur": 2, "colour": "red" }"""),
            ("scenes/main.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "ProbeAssetUser", "asset": "settings/menus" } ] },
                { "name": "B", "components": [ { "type": "ProbeAssetUser", "asset": "settings/menus.json" } ] },
                { "name": "C", "components": [ { "type": "ProbeAssetUser", "asset": { "blur": 1 } } ] } ] }
            """),
            ("scenes/bad.json", """{ "objects": [ { "name": "D", "components": [ { "type": "ProbeAssetUser", "asset": "settings/bad" } ] } ] }"""),
            ("scenes/missing.json", """{ "objects": [ { "name": "E", "components": [ { "type": "ProbeAssetUser", "asset": "settings/none" } ] } ] }"""));
        var roots = c.Main();
        var a = roots[0].GetComponent<ProbeAssetUser>()!.asset!;
        Assert.Same(a, roots[1].GetComponent<ProbeAssetUser>()!.asset);
        Assert.Equal((2f, "SoundKey", 1, 0.5f), (a.blur, a.key, a.pairs[0].a, a.pairs[0].b));
        Assert.Equal(1f, roots[2].GetComponent<ProbeAssetUser>()!.asset!.blur); // inline: its own
        var copy = SceneCloner.Clone(roots[0]);
        Assert.Same(a, copy.GetComponent<ProbeAssetUser>()!.asset); // copies share the asset too

        // An unknown field, the misspelt "colour", is an error and is not ignored. The message
        // names the settings file where the mistake is, so it can be found from a scene that
        // merely refers to it.
        var bad = Assert.Throws<ContentException>(() => c.Library().BuildSceneFile("scenes/bad.json")).Message;
        Assert.Contains("settings/bad.json", bad);
        Assert.Contains("colour", bad);
        // With no asset file to point into, the message names the scene and the object holding the
        // reference, and shows the path with ".json" added, as it was looked for.
        var missing = Assert.Throws<ContentException>(() => c.Library().BuildSceneFile("scenes/missing.json")).Message;
        Assert.Contains("scenes/missing.json", missing);
        Assert.Contains("'E'", missing);
        Assert.Contains("missing file 'settings/none.json'", missing);
    }

    [Fact]
    public void Mesh_files_are_shared_in_one_load_and_inline_meshes_are_not()
    {
        using var c = new TempContent(
            ("meshes/props/tree.json", """{ "merge": [ { "cylinder": { "segments": 6 } }, { "cone": { "segments": 6 }, "position": [0, 1, 0] } ] }"""),
            ("prefabs/tree.json", """{ "name": "Tree", "components": [ { "type": "MeshFilter", "sharedMesh": "meshes/props/tree" } ] }"""),
            ("scenes/main.json", """
            { "objects": [
                { "prefab": "tree" }, { "prefab": "tree" },
                { "name": "Own", "components": [ { "type": "ProbeHose", "mesh": "meshes/props/tree.json" } ] },
                { "name": "Inline", "components": [ { "type": "ProbeHose", "mesh": { "merge": [ { "cylinder": { "segments": 6 } }, { "cone": { "segments": 6 }, "position": [0, 1, 0] } ] } } ] } ] }
            """));
        var roots = c.Main();
        var a = roots[0].GetComponent<MeshFilter>()!.sharedMesh!;
        // The two tree instances get the mesh through their prefab and the third object names the
        // file directly with its extension, yet the three share one mesh object.
        Assert.Same(a, roots[1].GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(a, roots[2].GetComponent<ProbeHose>()!.mesh);
        Assert.Equal("tree", a.name);
        var inline = roots[3].GetComponent<ProbeHose>()!.mesh!;
        // The inline recipe is the same as the one in the file, so the geometry must match in
        // vertex count and bounds, but it is built as a separate mesh.
        Assert.NotSame(a, inline);
        Assert.Equal(inline.vertexCount, a.vertexCount);
        Assert.Equal(inline.bounds, a.bounds);
        Assert.NotSame(a, c.Main()[0].GetComponent<MeshFilter>()!.sharedMesh); // a new load gets its own
        // Code that edits a mesh asks the filter for its own copy: the shared one stays as built.
        var own = roots[0].GetComponent<MeshFilter>()!.mesh;
        Assert.NotSame(a, own);
        Assert.Same(a, roots[1].GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Mesh_fields_are_built_by_generators_and_merges()
    {
        using var c = new TempContent(("scenes/main.json", """
        { "objects": [
            { "name": "A", "components": [ { "type": "ProbeHose", "mesh": { "box": { "size": [1, 2, 4], "center": [0, 1, 0], "color": "#00ff00" } } } ] },
            { "name": "B", "components": [ { "type": "ProbeHose", "mesh": "sphere" } ] },
            { "name": "C", "components": [ { "type": "ProbeHose", "mesh": { "merge": [
                { "box": {}, "position": [2, 0, 0] },
                { "cylinder": { "segments": 8 }, "rotation": [90, 0, 0], "scale": 0.5 } ] } } ] },
            { "name": "D", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 5, "rows": 3, "spacing": [0.5, 0.5] } } } ] } ] }
        """));
        var roots = c.Main();
        var box = roots[0].GetComponent<ProbeHose>()!.mesh!;
        // A box has 6 faces of 4 vertices each, 24 in all, with corners not shared between faces.
        // Two triangles a face give 6 * 2 * 3 = 36 indices.
        Assert.Equal((24, 36), (box.vertexCount, box.Triangles.Length));
        // The bounds are center minus and plus half the size: with size (1, 2, 4) around (0, 1,
        // 0), y runs from 0 to 2 and z from -2 to 2.
        Assert.Equal(new Vector3(-0.5f, 0, -2), box.bounds.min);
        Assert.Equal(new Vector3(0.5f, 2, 2), box.bounds.max);
        Assert.All(box.Colors.ToArray(), col => Assert.Equal(Color.Green, col));
        // A bare string in a mesh field names a generator, which then runs on its default
        // settings.
        Assert.Equal(17 * 9, roots[1].GetComponent<ProbeHose>()!.mesh!.vertexCount);
        var merged = roots[2].GetComponent<ProbeHose>()!.mesh!;
        // Merging adds the parts' vertices without joining any: 24 from the box and 36 from the
        // eight-segment cylinder make 60.
        Assert.Equal(24 + 4 * 8 + 4, merged.vertexCount);
        // The box moved to x = 2 sets the right edge: an empty recipe reaches 0.5 from its center,
        // and 2 + 0.5 = 2.5. This shows that part positions are applied before the merge.
        Assert.Equal(2.5f, merged.bounds.max.X, 4);
        // One vertex per grid point: 5 columns times 3 rows.
        Assert.Equal(15, roots[3].GetComponent<ProbeHose>()!.mesh!.vertexCount);
    }

    [Fact]
    public void A_blend_shape_is_the_generated_mesh_moved_about_its_pivot_and_a_renderer_blends_it_by_weight()
    {
        // A water column 0.1 high standing on y = 0 that rises to 1.0 at full weight.
        using var c = new TempContent(("scenes/main.json", """
        { "objects": [ { "name": "Water", "components": [ { "type": "SkinnedMeshRenderer", "sharedMesh": {
            "box": { "size": [1, 0.1, 1], "center": [0, 0.05, 0] },
            "blendShapes": [ { "name": "Fill", "pivot": [0, 0, 0], "scale": [1, 10, 1] }, { "name": "Slide", "position": [2, 0, 0] } ] } } ] } ] }
        """));
        var skin = c.Main()[0].GetComponent<SkinnedMeshRenderer>()!;
        var mesh = skin.sharedMesh!;
        Assert.Equal(2, skin.blendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeIndex("Slide"));
        // Both weights are still 0, so the rendered mesh has the height of the plain box.
        Assert.Equal(0.1f, skin.renderMesh!.bounds.max.Y, 5);
        skin.SetBlendShapeWeight(0, 50);
        // Weights run from 0 to 100. At 50 the top is halfway between 0.1 and 1.0: 0.1 + 0.5 * 0.9
        // = 0.55.
        Assert.Equal(0.55f, skin.renderMesh!.bounds.max.Y, 4);
        Assert.Equal(0f, skin.renderMesh!.bounds.min.Y, 5); // the pivot stays
        skin.SetBlendShapeWeight(0, 100);
        skin.SetBlendShapeWeight(1, 100);
        // With both shapes at full weight their offsets add up: "Slide" moves the right edge from
        // 0.5 to 2.5, while "Fill" raises the top to 1.
        Assert.Equal(new Vector3(2.5f, 1f, 0.5f), skin.renderMesh!.bounds.max);
        // Side normals stay horizontal under a vertical stretch; the top stays up.
        foreach (var n in skin.renderMesh!.Normals) Assert.True(MathF.Abs(n.Y) < 1e-5f || MathF.Abs(MathF.Abs(n.Y) - 1f) < 1e-5f, $"normal {n}");
    }

    [Fact]
    public void OnValidate_runs_once_per_component_after_the_prefab_values_and_the_overrides_are_in()
    {
        using var c = new TempContent(
            ("prefabs/hose.json", """{ "name": "Hose", "components": [ { "type": "ProbeValidate", "end": [9, 9, 9] } ] }"""),
            ("scenes/main.json", """
            { "objects": [
                { "prefab": "hose", "position": [1, 0, 0], "components": [ { "type": "ProbeValidate", "target": "#head" } ] },
                { "name": "Head", "id": "head", "position": [4, 2, 0] } ] }
            """));
        var probe = c.Main()[0].GetComponent<ProbeValidate>()!;
        // The component gets values from both the prefab and the instance, but validation waits
        // until the two are merged, so it runs once and not once per layer.
        Assert.Equal(1, probe.calls);
        // The head at (4, 2, 0) minus the instance at (1, 0, 0) gives (3, 2, 0). Running
        // OnValidate before the reference or the position was in place would give another value,
        // such as the prefab's (9, 9, 9).
        Assert.Equal(new Vector3(3, 2, 0), probe.end); // the head, seen from the placed instance
    }

    [Fact]
    public void A_failing_OnValidate_is_a_content_error_naming_the_object()
    {
        using var c = new TempContent(("scenes/main.json", """{ "objects": [ { "name": "Hose", "components": [ { "type": "ProbeValidate", "fail": true } ] } ] }"""));
        // The component's own exception does not escape as it is. It arrives as a ContentException
        // that keeps the original text and adds the object's name.
        var ex = Assert.Throws<ContentException>(() => c.Main());
        Assert.Contains("object 'Hose'", ex.Message);
        Assert.Contains("OnValidate failed: target is too far", ex.Message);
    }

    [Fact]
    public void A_reference_without_hash_names_a_prefab_template_built_once_per_load()
    {
        using var c = new TempContent(
            ("prefabs/coin.json", """{ "name": "Coin", "components": [ { "type": "ProbeTanker", "capacity": 5 } ] }"""),
            ("scenes/main.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "ProbeHose", "template": "prefabs/coin", "tanker": "coin" } ] } ] }
            """));
        var hose = c.Main()[0].GetComponent<ProbeHose>()!;
        Assert.Equal("Coin", hose.template!.name);
        // "prefabs/coin" and "coin" lead to the same built template, so the component field points
        // at the ProbeTanker of the object held in the other field.
        Assert.Same(hose.template.GetComponent<ProbeTanker>(), hose.tanker);
        // The template stands apart: it is not placed under the object that refers to it.
        Assert.Null(hose.template.transform.parent);
    }

    [Fact]
    public void A_scene_loaded_through_the_host_is_live_and_awake_sees_authored_references()
    {
        using var c = new TempContent(("scenes/main.json", """
        { "objects": [
            { "name": "Probe", "components": [ { "type": "ProbeAwake", "tanker": "#tank" } ] },
            { "name": "Tank", "id": "tank", "components": [ { "type": "ProbeTanker", "capacity": 42 } ] } ] }
        """));
        // Declared after the content, so it is disposed before it, since using variables are
        // released in reverse order. The content therefore outlasts the host.
        using var host = new GameHost(c.Library());
        host.LoadScene(0);
        host.Tick(1f / 60f);
        var probe = Objects.FindFirst<ProbeAwake>()!;
        // The probe stands before the tank in the scene, so seeing 42 means the tank's values and
        // the reference were in place before Awake ran on the probe.
        Assert.Equal(42, probe.seenCapacity);
        Assert.True(probe.tanker.Alive());
        Assert.True(probe.sceneObject.isLive);
        Assert.Equal("main", Scenes.ActiveScene.name);
        Assert.Equal(9, Layers.NameToLayer("Dirt")); // build.json names the world's layers
        Assert.Equal(1, Scenes.Count);
    }

    [Fact]
    public void The_build_list_switches_off_the_layer_pairs_it_names_and_no_others()
    {
        // This test supplies its own build.json, because the layer names and collision pairs are
        // what it checks. "Default" is not in the layer list and still resolves to layer 0.
        using var c = new TempContent(
            ("build.json", """{ "scenes": ["scenes/main.json"], "layers": { "Player": 8, "Hose": 12 }, "ignoreCollisions": [["Hose", "Default"], ["Player", "Hose"]] }"""),
            ("scenes/main.json", """{ "objects": [] }"""));
        // Constructing the host is enough to apply the pairs to its world's physics, as no scene
        // is loaded here.
        using var host = new GameHost(c.Library());
        var layers = host.World.Physics.Layers;
        Assert.True(layers.GetIgnoreLayerCollision(12, 0));
        Assert.True(layers.GetIgnoreLayerCollision(12, 8));
        Assert.True(layers.GetIgnoreLayerCollision(8, 12)); // both ways
        Assert.False(layers.GetIgnoreLayerCollision(8, 0));
        // Layer 12 appears in both pairs but never with itself, so it must still collide with its
        // own kind.
        Assert.False(layers.GetIgnoreLayerCollision(12, 12));
    }

    [Fact]
    public void Resources_load_detached_templates_once_and_null_for_unknown_names()
    {
        using var c = new TempContent(
            ("resources/ParticleDust.json", """{ "name": "ParticleDust", "components": [ { "type": "ProbeTanker", "capacity": 3 } ] }"""),
            ("scenes/main.json", """{ "objects": [] }"""));
        // Resources is called statically and finds its content through the host's world, so the
        // host must exist before the first Load.
        using var host = new GameHost(c.Library());
        var dust = Resources.Load("ParticleDust");
        Assert.NotNull(dust);
        Assert.False(dust!.isLive);
        // The second Load returns the same object, so a change made to the template would be seen
        // by later callers. Code that wants its own object instantiates a copy, as below.
        Assert.Same(dust, Resources.Load("ParticleDust"));
        Assert.Equal(3, Resources.Load<ProbeTanker>("ParticleDust")!.capacity);
        // An unknown name gives null, unlike a missing file named in a component field, which
        // throws.
        Assert.Null(Resources.Load("Nothing"));

        var copy = Objects.Instantiate(dust);
        Assert.True(copy.isLive);
        Assert.Equal(3, copy.GetComponent<ProbeTanker>()!.capacity);
    }

    [Fact]
    public void Copies_of_a_loaded_template_have_their_references_remapped_into_each_copy()
    {
        using var c = new TempContent(
            ("resources/Tanker.json", """
            { "name": "Tanker", "id": "me", "components": [
                { "type": "ProbeTanker", "capacity": 8 },
                { "type": "ProbeHose", "tanker": "#me", "head": "#me/Arm/Head", "links": ["#me/Arm", "#me"] } ],
              "children": [ { "name": "Arm", "children": [ { "name": "Head" } ] } ] }
            """),
            ("scenes/main.json", """{ "objects": [] }"""));
        using var host = new GameHost(c.Library());
        var template = Resources.Load("Tanker")!;
        var a = Objects.Instantiate(template);
        var b = Objects.Instantiate(template);
        // References inside the template must lead to the matching parts of each copy. If they
        // were copied unchanged, both copies would point back at the template's tanker and head.
        foreach (var copy in new[] { a, b })
        {
            var hose = copy.GetComponent<ProbeHose>()!;
            Assert.Same(copy.GetComponent<ProbeTanker>(), hose.tanker);
            Assert.Same(copy.transform.Find("Arm/Head"), hose.head);
            Assert.Equal([copy.transform.Find("Arm")!, copy.transform], hose.links);
        }
        // Making copies must not redirect the template's own references, or later copies would
        // start from wrong ones.
        Assert.Same(template.GetComponent<ProbeTanker>(), template.GetComponent<ProbeHose>()!.tanker);
    }

    [Fact]
    public void Validating_the_folder_reaches_prefabs_and_materials_no_scene_uses()
    {
        using var c = new TempContent(
            ("scenes/main.json", """{ "objects": [ { "prefab": "used" } ] }"""),
            ("prefabs/used.json", """{ "name": "Used" }"""),
            ("materials/fine.json", """{ "color": "#ffffff" }"""),
            ("meshes/fine.json", """{ "box": { "size": [1, 2, 1] } }"""));
        // One scene, one prefab, one material and one mesh make 4. The prefab counts once though
        // the scene uses it too, and build.json is not counted.
        Assert.Equal(4, c.Library().ValidateAll());

        c.Write("prefabs/unused.json", """{ "name": "Unused", "components": [ { "type": "Missing" } ] }""");
        Assert.Contains("prefabs/unused.json: object 'Unused', component Missing", Assert.Throws<ContentException>(() => c.Library().ValidateAll()).Message);
        // The broken file is replaced with a good one before the next is written, so the following
        // error can only come from the file under test.
        c.Write("prefabs/unused.json", """{ "name": "Unused" }""");
        c.Write("materials/broken.json", """{ "blend": "Sideways" }""");
        Assert.Contains("materials/broken.json: component Material, field 'blend': bad BlendMode name 'Sideways'", Assert.Throws<ContentException>(() => c.Library().ValidateAll()).Message);
        c.Write("materials/broken.json", """{ "blend": "Additive" }""");
        c.Write("meshes/broken.json", """{ "box": { "sise": [1, 1, 1] } }""");
        // The field is given as a path through the nested recipe, "box.sise", so the misspelling
        // can be found inside a larger mesh file.
        Assert.Contains("meshes/broken.json: component Mesh, field 'box.sise': unknown field of BoxRecipe", Assert.Throws<ContentException>(() => c.Library().ValidateAll()).Message);
    }

    [Fact]
    public void The_root_is_found_from_a_given_folder_or_by_walking_up()
    {
        using var c = new TempContent(("scenes/main.json", """{ "objects": [] }"""));
        var deep = Path.Combine(c.Root, "content-parent", "a", "b");
        var content = Path.Combine(c.Root, "content-parent", "content");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(content);
        // A build.json is what marks a folder as a content root. After this copy there are two:
        // the outer temporary folder and this one nested inside it.
        File.Copy(Path.Combine(c.Root, "build.json"), Path.Combine(content, "build.json"));

        Assert.Equal(c.Root, ContentLibrary.FindRoot(c.Root));
        // The given folder has no build.json of its own, but its "content" subfolder does, so that
        // subfolder is the answer.
        Assert.Equal(content, ContentLibrary.FindRoot(Path.Combine(c.Root, "content-parent")));
        // The search climbs from b through a to content-parent and stops at the "content" folder
        // there. Going on upward would reach c.Root, which also qualifies, so the nearest match
        // must win.
        Assert.Equal(content, ContentLibrary.FindRoot(deep));
    }

    [Fact]
    public void The_repository_content_is_found_from_the_test_folder()
    {
        // Loading it needs the game's components, so the game tests validate it.
        var lib = new ContentLibrary();
        // No folder is passed in, so the library has to find the root by its own search, which
        // works only when the tests run from inside the repository tree.
        Assert.True(File.Exists(Path.Combine(lib.Root, "build.json")));
        Assert.Equal("content", Path.GetFileName(lib.Root));
    }
}
