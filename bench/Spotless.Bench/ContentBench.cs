/*
 * Times mesh generation in one class and scene loading in another. The mesh methods share a
 * builder, which they clear before filling, and the tube methods first bend a common path. The
 * scene class writes its own content folder once, builds the scene once untimed so that the files
 * are read, and then times further builds in worlds replaced between iterations.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// Procedural meshes and the content loader: generator speed, a tube rebuilt into the same mesh through a
/// kept builder against building a new mesh each time, and loading a street-sized scene (200 prefab
/// instances, 100 dirt grids of 20 × 20, <see cref="SceneLoadBench"/>) once its files have been read.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private readonly MeshBuilder _builder = new();
    private readonly Vector3[] _path = new Vector3[40];
    private readonly Mesh _mesh = new("hose");
    /// <summary>
    /// Counts calls to Bend and shifts the curve a little each time, so the tubes are not built
    /// from the same path over and over.
    /// </summary>
    private int _frame;
    [Benchmark]
    public void Grid100x100() { _builder.Clear(); Shapes.Grid(_builder, 100, 100, new Vector2(0.05f), 0.05f, 3, 4f); }

    [Benchmark]
    public void Sphere32x16() { _builder.Clear(); Shapes.Sphere(_builder, 1f, 32, 16); }

    /// <summary>
    /// Bend runs inside both tube methods, so its cost is in both results and the difference
    /// between them comes from the builder and the mesh.
    /// </summary>
    [Benchmark]
    public void TubeIntoKeptMesh() { Bend(); _builder.Clear(); Shapes.Tube(_builder, _path, 0.06f, 10); _builder.ApplyTo(_mesh); }

    [Benchmark]
    public Mesh TubeAsNewMesh() { Bend(); return Shapes.Tube(_path, 0.06f, 10); }

    private void Bend()
    {
        // The phase moves by 0.01 per call: on the first call point 0 has x = sin(0.01), about
        // 0.01, and on the second about 0.02.
        _frame++;
        for (int i = 0; i < _path.Length; i++) _path[i] = new Vector3(MathF.Sin(i * 0.2f + _frame * 0.01f), i * 0.05f, i * 0.1f);
    }

}

/// <summary>Loading a street-sized scene whose files were read once; each iteration loads into a fresh world.</summary>
[MemoryDiagnoser]
[InvocationCount(16)]
public class SceneLoadBench
{
    private string _dir = "";
    private ContentLibrary _library = null!;
    private GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two benchmark processes from writing to, or deleting, the same
        // folder.
        _dir = Path.Combine(Path.GetTempPath(), "spotless-content-bench-" + Environment.ProcessId);
        WriteStreet(_dir);
        _library = new ContentLibrary(_dir);
        // Gives the trial build a world of its own, dropped when Setup ends. The files describe 1
        // street, 200 bins with 200 lids and 100 dirt grids, 501 objects in all, so a count below
        // 300 means that a large part is missing.
        using var check = new GameHost();
        if (Count(_library.BuildScene(0)) < 300) throw new InvalidOperationException("the street scene did not load");
    }

    /// <summary>
    /// The 16 calls of an iteration build into this one world, which therefore holds 16 streets
    /// before it is dropped.
    /// </summary>
    [IterationSetup]
    public void NewWorld() => _host = new GameHost();

    [IterationCleanup]
    public void DropWorld() => _host?.Dispose();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public IReadOnlyList<SceneObject> StreetScene() => _library.BuildScene(0);

    private static int Count(IReadOnlyList<SceneObject> roots)
    {
        int n = 0;
        // Counts the object itself and then its children at any depth, so the lids inside the bins
        // are included.
        void Walk(Transform t) { n++; foreach (var c in t.children) Walk(c); }
        foreach (var r in roots) Walk(r.transform);
        return n;
    }

    private static void WriteStreet(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "prefabs"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["scenes/street.json"] }""");
        File.WriteAllText(Path.Combine(dir, "materials", "dirt.json"), """{ "color": "#6b4f2a", "shading": "Smooth" }""");
        File.WriteAllText(Path.Combine(dir, "prefabs", "bin.json"), """
        { "name": "Bin", "components": [
            { "type": "MeshFilter", "sharedMesh": { "merge": [
                { "cylinder": { "radius": 0.3, "height": 0.8, "segments": 12 } },
                { "cylinder": { "radius": 0.33, "height": 0.05, "segments": 12 }, "position": [0, 0.42, 0] } ] } },
            { "type": "MeshRenderer", "sharedMaterial": { "color": "#2f6f3a" } },
            { "type": "BoxCollider", "size": [0.6, 0.8, 0.6] } ],
          "children": [ { "name": "Lid", "position": [0, 0.45, 0] } ] }
        """);
        // Each entry below ends in a comma, the last one too, so the file depends on a loader that
        // accepts trailing commas.
        var sb = new StringBuilder("{ \"objects\": [ { \"name\": \"Street\", \"children\": [\n");
        // Bins stand in 10 rows of 20: bin 47 gets x = 7 and z = 2.
        for (int i = 0; i < 200; i++)
            sb.Append($$"""{ "prefab": "bin", "name": "Bin {{i}}", "position": [{{i % 20}}, 0, {{i / 20}}] },""").Append('\n');
        // The index is also the noise seed, which gives the grids different mesh descriptions, so
        // one mesh cannot serve them all.
        for (int i = 0; i < 100; i++)
            sb.Append($$"""
            { "name": "Dirt {{i}}", "tag": "DeformableMesh", "position": [{{i % 10}}, 0.01, {{i / 10}}], "components": [
                { "type": "MeshFilter", "sharedMesh": { "grid": { "columns": 20, "rows": 20, "spacing": [0.05, 0.05], "noise": 0.02, "seed": {{i}} } } },
                { "type": "MeshRenderer", "sharedMaterial": "materials/dirt" } ] },
            """).Append('\n');
        sb.Append("] } ] }");
        File.WriteAllText(Path.Combine(dir, "scenes", "street.json"), sb.ToString());
    }
}
