using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Draws a mesh with blend shapes: each shape's vertex (and normal) offsets are added with its weight,
/// 0 to 100 (100 = the full offset). The blended result is computed here, headless, into a mesh this renderer
/// owns, only when a weight or the source mesh changed; the desktop draws that mesh like any other.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private float[] _weights = [];
    [NotCopied] private Mesh? _baked;
    [NotCopied] private int _bakedSourceVersion;
    [NotCopied] private bool _weightsDirty = true;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; _weightsDirty = true; }
    }

    public int blendShapeCount => _sharedMesh is null ? 0 : _sharedMesh.blendShapeCount;

    /// <summary>Sets shape <paramref name="index"/>'s weight, clamped to 0–100; an index with no shape is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= blendShapeCount) return;
        EnsureWeights();
        float w = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == w) return;
        _weights[index] = w;
        _weightsDirty = true;
    }

    public float GetBlendShapeWeight(int index)
    {
        if (index < 0 || index >= blendShapeCount) return 0f;
        EnsureWeights();
        return _weights[index];
    }

    /// <summary>The blended mesh, brought up to date with the weights and the source mesh.</summary>
    public override Mesh? renderMesh
    {
        get
        {
            var src = _sharedMesh;
            if (src is null) return null;
            if (src.blendShapeCount == 0) return src;
            if (_baked is null || _weightsDirty || _bakedSourceVersion != src.version) Bake(src);
            return _baked;
        }
    }

    private void EnsureWeights()
    {
        int n = blendShapeCount;
        if (_weights.Length != n) Array.Resize(ref _weights, n);
    }

    private void Bake(Mesh src)
    {
        EnsureWeights();
        if (_baked is null || _baked.vertexCount != src.vertexCount || _bakedSourceVersion == 0)
        {
            _baked = new Mesh(src.name + " (blended)");
            _baked.SetVertices(src.Vertices);
            _baked.SetTriangles(src.Triangles);
            _baked.SetColors(src.Colors);
            _baked.SetUV(src.UV);
            _baked.SetNormals(src.Normals);
        }
        else if (_bakedSourceVersion != src.version)
        {
            if (src.Triangles.Length != _baked.Triangles.Length || !src.Triangles.SequenceEqual(_baked.Triangles)) _baked.SetTriangles(src.Triangles);
            _baked.SetColors(src.Colors);
            _baked.SetUV(src.UV);
        }
        var pos = _baked.EditVertices();
        src.Vertices.CopyTo(pos);
        bool hasNormals = src.Normals.Length == src.vertexCount;
        if (hasNormals && _baked.Normals.Length != src.vertexCount) _baked.SetNormals(src.Normals);
        var nrm = _baked.EditNormals();
        if (hasNormals) src.Normals.CopyTo(nrm);
        bool normalsMoved = false;
        for (int s = 0; s < _weights.Length; s++)
        {
            float k = _weights[s] * 0.01f;
            if (k == 0f) continue;
            var shape = src.BlendShapes[s];
            var dv = shape.deltaVertices;
            for (int i = 0; i < pos.Length; i++) pos[i] += dv[i] * k;
            if (hasNormals && shape.deltaNormals is { } dn)
            {
                for (int i = 0; i < nrm.Length; i++) nrm[i] += dn[i] * k;
                normalsMoved = true;
            }
        }
        if (normalsMoved)
            for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.Normalize(nrm[i]);
        _baked.MarkVerticesChanged();
        _bakedSourceVersion = src.version;
        _weightsDirty = false;
    }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        _weightsDirty = true;
    }
}
