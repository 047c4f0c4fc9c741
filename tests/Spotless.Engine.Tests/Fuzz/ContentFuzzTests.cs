/*
 * Feeds damaged content files to the level loader and checks how it fails. Mutation makes damaged
 * versions of three seed files, FuzzBudget runs Check on each generated case, and Check writes the
 * files to its own temporary folder and loads the main level. A load that returns passes; a
 * ContentException passes only if it names a plausible file; other exceptions fail the case. The
 * seeds depend on one another, so a change to one can break the loading of another.
 */
using CsCheck;
using Spotless.Engine.Tests.Content;
using Xunit.Abstractions;

namespace Spotless.Engine.Tests.Fuzz;

/// <summary>
/// Broken levels, prefabs and mesh files by the thousand: loading either builds the level or throws a
/// <see cref="ContentException"/> that names a file; nothing else escapes, nothing hangs, and no setting makes
/// the loader take the memory before it can refuse.
/// </summary>
public class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Refers to the other two seeds, prefab "p" and mesh "meshes/m", so loading this one level
    /// reaches all three files. The "#" references point at the ids "lvl" and "head", so damage to
    /// an id also tests references that lead nowhere.
    /// </summary>
    private const string Level = """
        { "objects": [
          { "name": "Level", "id": "lvl", "position": [0, 0.5, -3], "rotation": [0, 90, 0], "scale": 1,
            "components": [ { "type": "ProbeTanker", "capacity": 5, "loads": 2, "fill": 0.5, "mood": "Angry", "sides": "Left, Right",
                              "tint": "#ff8800", "offset": [1, 2, 3], "size2": [1, 2], "turn": [0, 45, 0], "table": { "a": 1 }, "pair": { "a": 1, "b": 2 } } ],
            "children": [
              { "name": "Arm", "scale": [1, 2, 1], "components": [ { "type": "BoxCollider" } ],
                "children": [ { "name": "Head", "id": "head" } ] },
              { "prefab": "p", "name": "Inst", "overrides": { "Part": { "active": false } } },
              { "name": "Hose", "components": [ { "type": "ProbeHose", "tanker": "#lvl", "head": "#lvl/Arm/Head", "links": ["#head", "#lvl"],
                "settings": { "speed": 2, "steps": [1, 2] }, "mesh": "meshes/m", "material": { "color": "#336699", "shading": "Flat" } } ] }
            ] }
        ] }
        """;
    /// <summary>
    /// Its child "Part" is the target of the override in the level; renaming either one breaks that
    /// link in the undamaged seeds.
    /// </summary>
    private const string Prefab = """
        { "name": "P", "components": [ { "type": "ProbeHose", "mesh": { "merge": [ { "box": { "size": [1, 2, 1] }, "position": [0, 1, 0], "scale": 0.5 },
          { "cylinder": { "radius": 0.2, "height": 1, "segments": 12 }, "rotation": [90, 0, 0] } ] } } ],
          "children": [ { "name": "Part", "components": [ { "type": "ProbeHose", "mesh": { "grid": { "columns": 30, "rows": 30, "spacing": [0.1, 0.1], "noise": 0.2 } } } ] } ] }
        """;
    private const string MeshFile = """{ "sphere": { "radius": 0.5, "segments": 16, "rings": 8 }, "blendShapes": [ { "name": "Fill", "pivot": [0, -0.5, 0], "scale": [1, 2, 1] } ] }""";

    /// <summary>
    /// Which selects the files that are written damaged: 0 all three, 1 the level, 2 the prefab, 3
    /// the mesh.
    /// </summary>
    private readonly record struct Case(byte[] Level, byte[] Prefab, byte[] Mesh, int Which);

    [Fact]
    public void Any_damage_to_a_level_gives_the_level_or_an_error_naming_a_file()
    {
        var good = System.Text.Encoding.UTF8;
        // Every case carries damaged bytes for all three files, but Check uses only those Which
        // selects. Both ends of the range are included.
        var gen = Gen.Select(Mutation.Of(Level), Mutation.Of(Prefab), Mutation.Of(MeshFile), Gen.Int[0, 3])
            .Select((l, p, m, w) => new Case(l, p, m, w));
        var (cases, took) = FuzzBudget.Run(gen, Check, cases: 3000,
            print: c => $"damaged: {(c.Which == 0 ? "all" : c.Which == 1 ? "level" : c.Which == 2 ? "prefab" : "mesh")}\nlevel: {Mutation.Show(c.Level)}\nprefab: {Mutation.Show(c.Prefab)}\nmesh: {Mutation.Show(c.Mesh)}");
        output.WriteLine($"content fuzz: {cases} cases in {took.TotalSeconds:0.0} s");

        // The seeds themselves load: the fuzzer starts from content that works.
        using var seed = new TempContent(("scenes/main.json", Level), ("prefabs/p.json", Prefab), ("meshes/m.json", MeshFile));
        Assert.Single(seed.Main());
    }

    private static void Check(Case c)
    {
        var enc = System.Text.Encoding.UTF8;
        // Cases run on several threads at once, so each needs a folder of its own.
        using var content = new TempContent();
        // Files not selected are written from their seeds. With Which at 2, for instance, a
        // failure can only stem from the prefab.
        Write(content, "scenes/main.json", c.Which is 0 or 1 ? c.Level : enc.GetBytes(Level));
        Write(content, "prefabs/p.json", c.Which is 0 or 2 ? c.Prefab : enc.GetBytes(Prefab));
        Write(content, "meshes/m.json", c.Which is 0 or 3 ? c.Mesh : enc.GetBytes(MeshFile));
        try
        {
            // The result isn't inspected, since some edits leave a valid level. Only
            // ContentException is caught, so another type escapes and fails the case.
            content.Main();
        }
        catch (ContentException e)
        {
            Assert.False(string.IsNullOrEmpty(e.File), $"no file named: {e.Message}");
            Assert.StartsWith(e.File + ": ", e.Message);
            // The named file must be one of the content files, build.json, or a .json name quoted
            // in the message itself.
            Assert.Contains(e.File, new[] { "scenes/main.json", "prefabs/p.json", "meshes/m.json", "build.json" }.Concat(MentionedFiles(e.Message)));
        }
    }

    // A mutation can turn "p" into another prefab name; the error then names the file it looked for.
    private static IEnumerable<string> MentionedFiles(string message)
        => message.Split('\'', '"', ' ').Where(w => w.EndsWith(".json", StringComparison.Ordinal));

    /// <summary>
    /// Writes raw bytes, because going through a string would replace invalid UTF-8 such as 0xFF
    /// before the loader saw it.
    /// </summary>
    private static void Write(TempContent c, string path, byte[] bytes)
    {
        var full = Path.Combine(c.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
