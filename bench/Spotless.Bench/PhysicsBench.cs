using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// One physics step of a street-sized scene: a mover walking, a rolling body, a nozzle resting on dirt,
/// 20 trigger volumes, 40 static boxes and 10 dirt meshes of 3,042 triangles, one of them deformed and
/// refreshed every step. Then the refresh of one dirt collider alone, against the reference: rebuilding the
/// same dirt as the library's own triangle mesh.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Quads = 39; // 39 × 39 × 2 = 3,042 triangles

    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly MeshCollider[] _dirt = new MeshCollider[10];
    private readonly Mesh[] _meshes = new Mesh[10];
    private CharacterController _mover = null!;
    private int _frame;
    private JVector[] _verts = [];
    private int[] _tris = [];
    private Jitter2.Dynamics.RigidBody _body = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _physics = _host.World.Physics;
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
        for (int i = 0; i < 10; i++)
        {
            var o = SceneObject.Create("dirt " + i);
            o.transform.position = new Vector3(-45 + i * 10, 0.02f, 0);
            _meshes[i] = Grid(Quads, 8f / Quads);
            _dirt[i] = o.AddComponent<MeshCollider>();
            _dirt[i].sharedMesh = _meshes[i];
        }
        var player = SceneObject.Create("player");
        player.transform.position = new Vector3(-30, 1.05f, -5);
        _mover = player.AddComponent<CharacterController>();
        _mover.radius = 0.4f; _mover.height = 1.8f;
        var ball = SceneObject.Create("tanker");
        ball.transform.position = new Vector3(5, 1, 0); // rolls on a dirt mesh
        ball.AddComponent<SphereCollider>().radius = 0.6f;
        ball.AddComponent<Rigidbody>().mass = 5f;
        var nozzle = SceneObject.Create("nozzle");
        nozzle.transform.position = new Vector3(-45, 0.3f, 0);
        nozzle.AddComponent<SphereCollider>().radius = 0.3f;
        nozzle.AddComponent<Rigidbody>().isKinematic = true;
        // The step's pools grow during the first steps; the game warms up at load the same way.
        for (int i = 0; i < 300; i++) Step();

        _tris = _meshes[0].Triangles.ToArray();
        _verts = _meshes[0].Vertices.ToArray().Select(p => (JVector)p).ToArray();
        _body = new Jitter2.World().CreateRigidBody();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The player walks back and forth across a zone; the nozzle presses one dirt mesh, which is refreshed.</summary>
    [Benchmark]
    public void Step()
    {
        _frame++;
        float dir = (_frame / 100) % 2 == 0 ? 1f : -1f;
        _mover.Move(new Vector3(0, -0.2f, 0.1f * dir));
        int k = _frame % 10;
        var v = _meshes[k].EditVertices();
        for (int i = 0; i < v.Length; i += 97) v[i].Y -= 1e-4f;
        _meshes[k].MarkVerticesChanged();
        _dirt[k].sharedMesh = null;
        _dirt[k].sharedMesh = _meshes[k];
        _physics.Step(0.02f);
    }

    /// <summary>One refresh of a 3,042-triangle dirt collider after a deformation.</summary>
    [Benchmark]
    public void DirtColliderRefresh()
    {
        _meshes[0].MarkVerticesChanged(recalculateBounds: false);
        _dirt[0].sharedMesh = _meshes[0];
    }

    /// <summary>Reference: the library's own triangle mesh rebuilt for the same vertices.</summary>
    [Benchmark]
    public void LibraryMeshRebuild()
    {
        _body.ClearShapes();
        var tm = TriangleMesh.Create(_verts, _tris, true);
        _body.AddShapes(TriangleShape.CreateAllShapes(tm), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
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
