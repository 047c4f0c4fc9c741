namespace Spotless.Desktop.Rendering;

/// <summary>What the renderer did in one frame, for the debug overlay and the benchmark.</summary>
internal struct FrameStats
{
    public int drawCalls;
    public int triangles;
    public int shadowTriangles;
    public int culled;
    public int meshUploads;
    public int meshUpdates;
    public int particles;

    /// <summary>Triangles the GPU rasterised, shadow casters included.</summary>
    public readonly int totalTriangles => triangles + shadowTriangles;
}
