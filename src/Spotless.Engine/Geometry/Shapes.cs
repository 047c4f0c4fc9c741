/*
 * Turns shape dimensions into finished meshes and combines placed meshes into one. Most shape
 * methods hand One a callback that fills a new MeshBuilder, which One then converts with ToMesh.
 * Tube and Merge run the same build-then-convert steps on builders they size themselves.
 */
using System.Numerics;

namespace Spotless.Engine;

/// <summary>One piece of a merged mesh: a mesh, where it goes, and an optional vertex colour.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    /// <summary>
    /// Row-vector order: scale, then rotate, then translate. With no rotation, scale 2 and position
    /// x = 5 take x = 1 to 7; translating first would give 12.
    /// </summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
        => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);
}

public static partial class Shapes
{
    /// <summary>
    /// Passing the builder first selects the void overload, so the call does not recurse.
    /// </summary>
    public static Mesh Box(Vector3 size) => One(b => Box(b, size), "Box");
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 2) => One(b => RoundedBox(b, size, radius, segments), "RoundedBox");
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true) => One(b => Cylinder(b, radius, height, segments, caps), "Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 16, bool cap = true) => One(b => Cone(b, radius, height, segments, cap), "Cone");
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8) => One(b => Sphere(b, radius, segments, rings), "Sphere");
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 4) => One(b => Capsule(b, radius, height, segments, rings), "Capsule");
    public static Mesh Plane(Vector2 size, int columns = 1, int rows = 1) => One(b => Plane(b, size, columns, rows), "Plane");
    public static Mesh Grid(int columns, int rows, Vector2 spacing, float noise = 0f, int seed = 0, float noiseScale = 1f)
        => One(b => Grid(b, columns, rows, spacing, noise, seed, noiseScale), "Grid");

    public static Mesh Tube(ReadOnlySpan<Vector3> path, float radius, int sides = 8, bool caps = false)
    {
        // A span cannot be captured by a lambda, so One is not usable here. Room for both caps is
        // counted even when caps is false: 2 points and 8 sides give 18 + 18 vertices.
        var b = new MeshBuilder(path.Length * (sides + 1) + 2 * sides + 2, path.Length * sides * 6 + 6 * sides);
        Tube(b, path, radius, sides, caps);
        return b.ToMesh("Tube");
    }

    /// <summary>Several meshes placed and combined into one, for low-poly props drawn in one call.</summary>
    public static Mesh Merge(ReadOnlySpan<MeshPart> parts, string name = "Merged")
    {
        int v = 0, t = 0;
        // t counts indices, three per triangle, not triangles.
        foreach (var p in parts) { v += p.Mesh.vertexCount; t += p.Mesh.Triangles.Length; }
        var b = new MeshBuilder(Math.Max(v, 1), Math.Max(t, 3));
        foreach (var p in parts)
        {
            // Must be set before AddMesh, or the part would be added under the previous part's
            // placement.
            b.Transform = p.Transform;
            b.AddMesh(p.Mesh, p.Tint);
        }
        return b.ToMesh(name);
    }

    private static Mesh One(Action<MeshBuilder> build, string name)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
