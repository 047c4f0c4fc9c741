namespace Spotless.Engine;

/// <summary>
/// How big authored meshes may be. The levels use a small fraction of this; a value past it is a slip (an
/// extra zero) that would otherwise take gigabytes before anything could complain. Blend shapes count as
/// copies of their mesh.
/// </summary>
public static class ContentLimits
{
    public const long MeshVertices = 250_000;
    public const long MeshTriangles = 500_000;
    public const long LevelVertices = 2_000_000;
    public const long LevelTriangles = 4_000_000;
}
