using System.Numerics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

// The two walks every mesh-collider answer is built from: which rigid-body colliders a mesh may touch, and
// which of its triangles lie near a box. Both are struct enumerators over our own lists, so a step allocates
// nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every pair of a solid mesh collider and a solid collider of a rigid body whose boxes overlap, on layers
    /// that collide; kinematic bodies only when <paramref name="kinematicToo"/>.
    /// </summary>
    private MeshBodyPairs MeshesAndBodies(bool kinematicToo) => new(this, kinematicToo);

    /// <summary>
    /// The triangles of <paramref name="mesh"/> whose boxes meet <paramref name="worldBox"/>, in world space, from
    /// the mesh's current vertices. It fills the shared triangle list, so only one walk runs at a time.
    /// </summary>
    private MeshTriangles TrianglesNear(MeshCollider mesh, in JBoundingBox worldBox)
    {
        var grid = mesh.meshShape!;
        var local = JitterMath.ToBounds(worldBox).Transformed(mesh.transform.worldToLocalMatrix);
        _tris.Clear();
        grid.Query(local.min, local.max, _tris);
        return new MeshTriangles(grid, mesh.transform.localToWorldMatrix, _tris);
    }

    private struct MeshBodyPairs
    {
        private readonly PhysicsWorld _world;
        private readonly bool _kinematicToo;
        private int _m;
        private int _c;
        private MeshCollider? _mesh;
        private Collider? _body;
        private JBoundingBox _meshBox;

        public MeshBodyPairs(PhysicsWorld world, bool kinematicToo)
        {
            _world = world;
            _kinematicToo = kinematicToo;
            _m = -1;
            _c = -1;
        }

        public readonly MeshBodyPairs GetEnumerator() => this;

        public readonly (MeshCollider mesh, Collider body) Current => (_mesh!, _body!);

        public bool MoveNext()
        {
            var meshes = _world._meshes;
            var colliders = _world._colliders;
            while (true)
            {
                if (_mesh is not null)
                    while (++_c < colliders.Count)
                    {
                        var c = colliders[_c];
                        if (c.attached is null || c.isTrigger || c.shape is null) continue;
                        if (!_kinematicToo && c.attached.isKinematic) continue;
                        if (!JitterMath.Overlaps(c.shape.WorldBoundingBox, _meshBox)) continue;
                        if (_world.layers.GetIgnoreLayerCollision(_mesh.layer, c.layer)) continue;
                        _body = c;
                        return true;
                    }
                _mesh = null;
                while (++_m < meshes.Count)
                {
                    var m = meshes[_m];
                    if (!m.hasShape || m.isTrigger) continue;
                    _mesh = m;
                    _meshBox = JitterMath.Box(m.worldBounds);
                    _c = -1;
                    break;
                }
                if (_mesh is null) return false;
            }
        }
    }

    private struct MeshTriangles
    {
        private readonly MeshShape _grid;
        private readonly Matrix4x4 _toWorld;
        private readonly List<int> _tris;
        private int _k;

        public MeshTriangles(MeshShape grid, Matrix4x4 toWorld, List<int> tris)
        {
            _grid = grid;
            _toWorld = toWorld;
            _tris = tris;
            _k = -1;
        }

        public readonly MeshTriangles GetEnumerator() => this;

        public bool MoveNext() => ++_k < _tris.Count;

        public readonly WorldTriangle Current
        {
            get
            {
                int t = _tris[_k];
                _grid.GetTriangle(t, out var a, out var b, out var c);
                return new WorldTriangle(t, Vector3.Transform(a, _toWorld), Vector3.Transform(b, _toWorld), Vector3.Transform(c, _toWorld));
            }
        }
    }

    /// <summary>Triangle <see cref="index"/> of a mesh collider, in world space.</summary>
    private readonly record struct WorldTriangle(int index, Vector3 a, Vector3 b, Vector3 c);
}
