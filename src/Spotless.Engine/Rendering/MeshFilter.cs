namespace Spotless.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="sharedMesh"/> may be
/// shared between objects (copies made by Instantiate share it); <see cref="mesh"/> gives this object its
/// own copy on first access, so edits (a dirt surface being pushed down) touch this object only.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    [NotCopied] private bool _ownsMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; _ownsMesh = false; }
    }

    /// <summary>This object's own mesh; the first access copies the shared one (or creates an empty one).</summary>
    public Mesh mesh
    {
        get
        {
            if (!_ownsMesh)
            {
                _sharedMesh = _sharedMesh is null ? new Mesh() : _sharedMesh.Clone();
                _ownsMesh = true;
            }
            return _sharedMesh!;
        }
        set { _sharedMesh = value; _ownsMesh = true; }
    }
}
