using System.Diagnostics;
using System.Numerics;
using System.Text;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// Procedural meshes and the content loader: generator speed, the garbage of a tube rebuilt into the same mesh
/// through a kept builder (against building a new mesh each time), and the load time of a street-sized scene.
/// </summary>
internal sealed class ContentBench : IBenchmark
{
    public string Name => "content";
    public string Description => "shape generators, tube rebuild garbage, loading a street-sized scene";

    public void Run()
    {
        Warm();
        var b = new MeshBuilder();
        Report("grid 100x100 with noise", () => { b.Clear(); Shapes.Grid(b, 100, 100, new Vector2(0.05f), 0.05f, 3, 4f); });
        Report("sphere 32x16", () => { b.Clear(); Shapes.Sphere(b, 1f, 32, 16); });
        Report("rounded box, 3 steps", () => { b.Clear(); Shapes.RoundedBox(b, Vector3.One, 0.1f, 3); });

        var path = new Vector3[40];
        int frame = 0;
        void Bend()
        {
            frame++;
            for (int i = 0; i < path.Length; i++) path[i] = new Vector3(MathF.Sin(i * 0.2f + frame * 0.01f), i * 0.05f, i * 0.1f);
        }
        var mesh = new Mesh("hose");
        var kept = new MeshBuilder();
        void Reuse() { Bend(); kept.Clear(); Shapes.Tube(kept, path, 0.06f, 10); kept.ApplyTo(mesh); }
        void Fresh() { Bend(); mesh = Shapes.Tube(path, 0.06f, 10); }
        double reuseMs = Measure.MedianMs(200, 2000, Reuse), freshMs = Measure.MedianMs(200, 2000, Fresh);
        double reuseBytes = Measure.AllocatedBytesPerRun(500, Reuse), freshBytes = Measure.AllocatedBytesPerRun(500, Fresh);
        Console.WriteLine($"tube 40x10 into the same mesh: {reuseMs * 1000:F1} µs, {reuseBytes:F0} B/rebuild; new mesh each time: {freshMs * 1000:F1} µs, {freshBytes:F0} B/rebuild (time ratio {freshMs / reuseMs:F2})");

        var dir = Path.Combine(Path.GetTempPath(), "spotless-content-bench-" + Environment.ProcessId);
        try
        {
            WriteStreet(dir);
            var lib = new ContentLibrary(dir);
            var t0 = Stopwatch.GetTimestamp();
            int count = Count(lib.BuildScene(0));
            double firstMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; // includes reading and parsing the files
            double ms = Measure.MedianMs(3, 20, () => lib.BuildScene(0));
            double bytes = Measure.AllocatedBytesPerRun(5, () => lib.BuildScene(0));
            Console.WriteLine($"street scene ({count} objects, 200 prefab instances, 100 dirt grids of 20x20): first load {firstMs:F1} ms, later loads {ms:F1} ms, {bytes / 1e6:F1} MB allocated per load");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void Report(string what, Action body)
    {
        double ms = Measure.MedianMs(20, 200, body);
        double bytes = Measure.AllocatedBytesPerRun(50, body);
        Console.WriteLine($"{what}: {ms * 1000:F1} µs, {bytes:F0} B per build into a kept builder");
    }

    private static void Warm()
    {
        var w = Stopwatch.StartNew();
        var b = new MeshBuilder();
        while (w.Elapsed.TotalSeconds < 1) { b.Clear(); Shapes.Grid(b, 30, 30, new Vector2(0.1f), 0.1f); Shapes.Sphere(b, 1); }
    }

    private static int Count(IReadOnlyList<SceneObject> roots)
    {
        int n = 0;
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
        var sb = new StringBuilder("{ \"objects\": [ { \"name\": \"Street\", \"children\": [\n");
        for (int i = 0; i < 200; i++)
            sb.Append($$"""{ "prefab": "bin", "name": "Bin {{i}}", "position": [{{i % 20}}, 0, {{i / 20}}] },""").Append('\n');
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
