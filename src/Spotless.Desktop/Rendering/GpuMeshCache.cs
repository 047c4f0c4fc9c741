using System.Numerics;
using Spotless.Engine;
using Raylib = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded once (dynamic buffers) and refreshed in place only when
/// its <see cref="Mesh.version"/> changes; a change of topology re-uploads it. Indices are 16-bit, so a mesh
/// over 65,535 vertices is split into chunks, each with its own vertex subset. Entries neither drawn nor kept
/// for a few seconds are released. Refreshes go through one scratch buffer shared by every chunk, sized at upload, so
/// the first refresh of a mesh (dirt being cleaned) allocates nothing in play. A mesh drawn with per-face
/// lighting is kept in its own layout (see <see cref="FaceLayout"/>), apart from its plain copy. Render thread only.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxChunkVertices = 65535;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, GpuMesh> _faceMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private readonly Scratch _scratch = new();
    private int _frame;

    public int Uploads { get; private set; }
    public int Updates { get; private set; }

    /// <summary>Whether the next <see cref="BeginFrame"/> releases the entries left idle: keep what must stay before it.</summary>
    public bool EvictsNext => ((_frame + 1) & 255) == 0;

    public void BeginFrame()
    {
        _frame++;
        Uploads = 0;
        Updates = 0;
        if ((_frame & 255) != 0) return;
        Evict(_meshes, 601);
        Evict(_faceMeshes, 601);
    }

    private void Evict(Dictionary<Mesh, GpuMesh> meshes, int idleFrames)
    {
        foreach (var (mesh, gpu) in meshes)
            if (_frame - gpu.lastUsed >= idleFrames) _evict.Add(mesh);
        foreach (var m in _evict) { meshes[m].Dispose(); meshes.Remove(m); }
        _evict.Clear();
    }

    /// <summary>Releases every entry not asked for since the last <see cref="BeginFrame"/>: after a level load,
    /// the meshes of the level that went.</summary>
    public void ReleaseUnused()
    {
        Evict(_meshes, 1);
        Evict(_faceMeshes, 1);
    }

    /// <summary>Marks <paramref name="mesh"/> as still in use this frame without refreshing it (a renderer
    /// culled this frame), so only the meshes no renderer has any more are released.</summary>
    public void Keep(Mesh mesh, bool faces)
    {
        if ((faces ? _faceMeshes : _meshes).TryGetValue(mesh, out var gpu)) gpu.lastUsed = _frame;
    }

    /// <summary>The up-to-date GPU mesh for <paramref name="mesh"/>, or null when it has no triangles.</summary>
    /// <param name="faces">In the layout whose triangles each end on a vertex carrying the face's normal.</param>
    public GpuMesh? Get(Mesh mesh, bool faces)
    {
        if (mesh.vertexCount == 0 || mesh.Triangles.Length == 0) return null;
        var meshes = faces ? _faceMeshes : _meshes;
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(faces);
            meshes[mesh] = gpu;
        }
        gpu.lastUsed = _frame;
        if (gpu.version == mesh.version) return gpu;
        if (gpu.topologyVersion != mesh.topologyVersion || gpu.chunks.Count == 0 || gpu.hadColors != (mesh.Colors.Length == mesh.vertexCount) || gpu.hadUV != (mesh.UV.Length == mesh.vertexCount))
        {
            gpu.Dispose();
            gpu.Build(mesh);
            foreach (var c in gpu.chunks) _scratch.Reserve(c.mesh.VertexCount);
            Uploads++;
        }
        else
        {
            gpu.Refresh(mesh, _scratch);
            Updates++;
        }
        gpu.version = mesh.version;
        gpu.topologyVersion = mesh.topologyVersion;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        foreach (var g in _faceMeshes.Values) g.Dispose();
        _meshes.Clear();
        _faceMeshes.Clear();
    }

    internal sealed class GpuMesh(bool faces) : IDisposable
    {
        public readonly bool faces = faces;
        public readonly List<Chunk> chunks = new();
        public int version = -1;
        public int topologyVersion = -1;
        public int lastUsed;
        public bool hadColors;
        public bool hadUV;
        public int triangleCount;

        public void Build(Mesh mesh)
        {
            int n = mesh.vertexCount;
            hadColors = mesh.Colors.Length == n;
            hadUV = mesh.UV.Length == n;
            triangleCount = mesh.Triangles.Length / 3;
            var tris = mesh.Triangles;
            int[]? source = null, face = null;
            if (faces)
            {
                FaceLayout.Build(tris, n, out source, out face, out var rotated);
                tris = rotated;
                n = source.Length;
            }
            if (n <= MaxChunkVertices)
            {
                chunks.Add(Chunk.Create(mesh, source, face, tris));
                return;
            }
            // Greedy split: take triangles in order until the chunk's vertex subset would overflow.
            var map = new int[n];
            Array.Fill(map, -1);
            var local = new List<int>();
            var idx = new List<int>();
            for (int t = 0; t <= tris.Length; t += 3)
            {
                bool end = t == tris.Length;
                if (!end)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (map[tris[t + k]] < 0) fresh++;
                    end = local.Count + fresh > MaxChunkVertices;
                }
                if (end && idx.Count > 0)
                {
                    var vertices = local.ToArray();
                    int[]? chunkFaces = null;
                    if (face is not null)
                    {
                        chunkFaces = new int[vertices.Length];
                        for (int k = 0; k < vertices.Length; k++) chunkFaces[k] = face[vertices[k]];
                    }
                    if (source is not null)
                        for (int k = 0; k < vertices.Length; k++) vertices[k] = source[vertices[k]];
                    chunks.Add(Chunk.Create(mesh, vertices, chunkFaces, idx.ToArray()));
                    foreach (int v in local) map[v] = -1;
                    local.Clear(); idx.Clear();
                }
                if (t == tris.Length) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (map[v] < 0) { map[v] = local.Count; local.Add(v); }
                    idx.Add(map[v]);
                }
            }
        }

        public void Refresh(Mesh mesh, Scratch scratch)
        {
            foreach (var c in chunks) c.Refresh(mesh, scratch);
        }

        public void Dispose()
        {
            foreach (var c in chunks) c.Dispose();
            chunks.Clear();
            version = -1;
        }
    }

    /// <summary>Staging for a chunk's refresh: positions and normals (or texture coordinates), and colours.</summary>
    internal sealed class Scratch
    {
        public float[] floats = [];
        public byte[] colors = [];

        public void Reserve(int vertices)
        {
            if (floats.Length < vertices * 6) floats = new float[vertices * 6];
            if (colors.Length < vertices * 4) colors = new byte[vertices * 4];
        }
    }

    internal sealed class Chunk : IDisposable
    {
        public RlMesh mesh;
        /// <summary>Engine vertex index of each chunk vertex, or null when the chunk is the whole mesh.</summary>
        public int[]? vertexMap;
        /// <summary>Per chunk vertex, the engine triangle whose face normal it carries (-1: its own normal), or
        /// null for a mesh in the plain layout.</summary>
        public int[]? faceMap;

        public static Chunk Create(Mesh src, int[]? map, int[]? faces, ReadOnlySpan<int> indices)
        {
            int n = map is null ? src.vertexCount : map.Length;
            var c = new Chunk { vertexMap = map, faceMap = faces };
            var m = new RlMesh(n, indices.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            // Texture coordinates only when the mesh has them: every bound attribute costs vertex fetch time.
            if (src.UV.Length == src.vertexCount) m.AllocTexCoords();
            m.AllocIndices();
            var ind = new Span<ushort>(m.Indices, indices.Length);
            for (int i = 0; i < indices.Length; i++) ind[i] = (ushort)indices[i];
            c.mesh = m;
            c.Fill(src, ref c.mesh);
            Raylib.UploadMesh(ref c.mesh, true);
            return c;
        }

        private void Fill(Mesh src, ref RlMesh m)
        {
            int n = m.VertexCount;
            var pos = new Span<Vector3>(m.Vertices, n);
            var nrm = new Span<Vector3>(m.Normals, n);
            var col = new Span<uint>(m.Colors, n);
            var uv = m.TexCoords is null ? default : new Span<Vector2>(m.TexCoords, n);
            Gather(src, pos, nrm, col, uv);
        }

        private void Gather(Mesh src, Span<Vector3> pos, Span<Vector3> nrm, Span<uint> col, Span<Vector2> uv)
        {
            var sv = src.Vertices;
            var sn = src.Normals;
            var sc = src.Colors;
            var su = src.UV;
            var tris = src.Triangles;
            bool hasN = sn.Length == sv.Length, hasC = sc.Length == sv.Length, hasU = su.Length == sv.Length;
            for (int i = 0; i < pos.Length; i++)
            {
                int s = vertexMap is null ? i : vertexMap[i];
                int t = faceMap is null ? -1 : faceMap[i];
                pos[i] = sv[s];
                nrm[i] = t >= 0 ? FaceNormal(sv, tris, t) : hasN ? sn[s] : Vector3.UnitY;
                col[i] = hasC ? Pack(sc[s]) : 0xFFFFFFFFu;
                if (uv.Length > 0) uv[i] = hasU ? su[s] : default;
            }
        }

        /// <summary>Rewrites positions, normals and colours in place; sizes are unchanged.</summary>
        public void Refresh(Mesh src, Scratch scratch)
        {
            int n = mesh.VertexCount;
            scratch.Reserve(n);
            fixed (float* f = scratch.floats)
            fixed (byte* b = scratch.colors)
            {
                var pos = new Span<Vector3>(f, n);
                var nrm = new Span<Vector3>(f + n * 3, n);
                var col = new Span<uint>(b, n);
                Gather(src, pos, nrm, col, default);
                Raylib.UpdateMeshBuffer(mesh, 0, f, n * 12, 0);
                Raylib.UpdateMeshBuffer(mesh, 2, f + n * 3, n * 12, 0);
                Raylib.UpdateMeshBuffer(mesh, 3, b, n * 4, 0);
                if (mesh.TexCoords is not null && src.UV.Length == src.vertexCount)
                {
                    // Positions are uploaded, so their scratch holds the texture coordinates next.
                    var uv = new Span<Vector2>(f, n);
                    var su = src.UV;
                    for (int i = 0; i < n; i++) uv[i] = su[vertexMap is null ? i : vertexMap[i]];
                    Raylib.UpdateMeshBuffer(mesh, 1, f, n * 8, 0);
                }
            }
        }

        private static Vector3 FaceNormal(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris, int t)
        {
            var a = v[tris[3 * t]];
            var n = Vector3.Cross(v[tris[3 * t + 1]] - a, v[tris[3 * t + 2]] - a);
            float len = n.Length();
            return len > 0f ? n / len : Vector3.UnitY;
        }

        private static uint Pack(Color c)
        {
            static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
            return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
        }

        public void Dispose()
        {
            if (mesh.VaoId != 0 || mesh.Vertices != null) Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
