namespace Spotless.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] private MeshFilter? _filter;

    public override Mesh? renderMesh
    {
        get
        {
            if (!_filter.Alive() || !ReferenceEquals(_filter.owner, owner)) _filter = GetComponent<MeshFilter>();
            return _filter.Alive() ? _filter.sharedMesh : null;
        }
    }
}
