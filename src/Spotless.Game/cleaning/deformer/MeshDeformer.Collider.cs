namespace Vorbel.Deformer;

public sealed partial class MeshDeformer
{
    private void AwakeCollider() { }
    private void RefreshCollider() { }
}
