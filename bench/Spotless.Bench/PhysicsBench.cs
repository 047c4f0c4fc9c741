using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// One physics step of a street-sized scene: a mover walking, a rolling body, a nozzle resting on dirt,
/// 20 trigger volumes, 40 static boxes and 10 dirt meshes of about 3,000 triangles, one of them deformed
/// and refreshed every step. Reference: rebuilding the same dirt mesh as a library triangle mesh.
/// </summary>
internal sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "one physics step of a street scene, mesh collider refresh vs library rebuild";

    private const int Quads = 39; // 39 × 39 × 2 = 3,042 triangles

    public void Run()
    {
        using var host = new GameHost();
        var world = host.World;
        var physics = world.Physics;
        var ground = SceneObject.Create("street");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < 39; i++)
        {
            var b = SceneObject.Create("prop " + i);
            b.transform.position = new Vector3(-60 + (i % 13) * 10, 1, -40 + (i / 13) * 40);
            b.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        }
        for (int i = 0; i < 20; i++)
        {
            var z = SceneObject.Create("zone " + i);
            z.transform.position = new Vector3(-50 + (i % 10) * 10, 1, i < 10 ? -20 : 20);
            var c = z.AddComponent<BoxCollider>();
            c.size = new Vector3(4, 2, 4);
            c.isTrigger = true;
        }
        var dirt = new MeshCollider[10];
        var meshes = new Mesh[10];
        for (int i = 0; i < 10; i++)
        {
            var o = SceneObject.Create("dirt " + i);
            o.transform.position = new Vector3(-45 + i * 10, 0.02f, 0);
            meshes[i] = Grid(Quads, 8f / Quads);
            dirt[i] = o.AddComponent<MeshCollider>();
            dirt[i].sharedMesh = meshes[i];
        }
        var player = SceneObject.Create("player");
        player.transform.position = new Vector3(-30, 1.05f, -5);
        var mover = player.AddComponent<CharacterController>();
        mover.radius = 0.4f; mover.height = 1.8f;
        var ball = SceneObject.Create("tanker");
        ball.transform.position = new Vector3(5, 1, 0); // rolls on a dirt mesh
        ball.AddComponent<SphereCollider>().radius = 0.6f;
        ball.AddComponent<Rigidbody>().mass = 5f;
        var nozzle = SceneObject.Create("nozzle");
        nozzle.transform.position = new Vector3(-45, 0.3f, 0);
        nozzle.AddComponent<SphereCollider>().radius = 0.3f;
        nozzle.AddComponent<Rigidbody>().isKinematic = true;

        int frame = 0;
        void OneStep()
        {
            frame++;
            // The player walks back and forth across a zone; the nozzle presses one dirt mesh, which is refreshed.
            float dir = (frame / 100) % 2 == 0 ? 1f : -1f;
            mover.Move(new Vector3(0, -0.2f, 0.1f * dir));
            int k = frame % 10;
            var v = meshes[k].EditVertices();
            for (int i = 0; i < v.Length; i += 97) v[i].Y -= 1e-4f;
            meshes[k].MarkVerticesChanged();
            dirt[k].sharedMesh = null;
            dirt[k].sharedMesh = meshes[k];
            physics.Step(0.02f);
        }

        double stepMs = Measure.MedianMs(300, 1000, OneStep);
        double stepBytes = Measure.AllocatedBytesPerRun(500, OneStep);

        // Cost of one refresh of a 3,042-triangle dirt collider after a deformation.
        var m0 = meshes[0];
        var c0 = dirt[0];
        void Refresh()
        {
            m0.MarkVerticesChanged(recalculateBounds: false);
            c0.sharedMesh = m0;
        }
        double refreshMs = Measure.MedianMs(200, 2000, Refresh);
        double refreshBytes = Measure.AllocatedBytesPerRun(500, Refresh);

        // Reference: what the library's own triangle mesh costs to rebuild for the same vertices.
        var tris = m0.Triangles.ToArray();
        var verts = m0.Vertices.ToArray().Select(p => (JVector)p).ToArray();
        var body = new Jitter2.World().CreateRigidBody();
        void Rebuild()
        {
            body.ClearShapes();
            var tm = TriangleMesh.Create(verts, tris, true);
            body.AddShapes(TriangleShape.CreateAllShapes(tm), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        double rebuildMs = Measure.MedianMs(3, 15, Rebuild);

        int triCount = tris.Length / 3;
        Console.WriteLine($"scene: 1 mover, 1 dynamic body and 1 kinematic nozzle on dirt, 20 triggers, 40 static boxes, 10 mesh colliders × {triCount} triangles");
        Console.WriteLine($"step (one dirt refresh included): median {stepMs * 1000:F1} µs, allocated {stepBytes:F1} B/step");
        Console.WriteLine($"mesh collider refresh: {refreshMs * 1000:F1} µs per {triCount} triangles = {refreshMs * 1000 / (triCount / 1000.0):F1} µs per 1,000 triangles, allocated {refreshBytes:F1} B");
        Console.WriteLine($"library triangle-mesh rebuild (reference): {rebuildMs:F2} ms per {triCount} triangles; refresh is {rebuildMs / refreshMs:F0}× cheaper");
    }

    private static Mesh Grid(int n, float cell)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        var rng = new Random(7);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                verts[i + j * (n + 1)] = new Vector3((i - n / 2f) * cell, (float)rng.NextDouble() * 0.05f, (j - n / 2f) * cell);
        var tris = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = i + j * (n + 1), b = a + 1, c = a + n + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh("dirt");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        return mesh;
    }
}
