/*
 * Turns a named shape from content into mesh geometry. ByName maps the JSON key to a recipe type,
 * whose public fields hold that shape's parameters and their defaults. MaxVertices estimates the
 * cost from those fields alone, so it has to be checked before Build, which hands the same fields
 * to Shapes to fill a MeshBuilder. Recipes keep no other state.
 */
using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// The procedural meshes content can ask for, as <c>{ "box": { "size": [1, 2, 1] } }</c>: one key naming the
/// generator, whose object sets the recipe's fields (all optional). Every recipe also takes <c>color</c> (a vertex
/// colour for the whole mesh) and <c>center</c> (an offset).
/// </summary>
internal abstract class MeshRecipe
{
    /// <summary>
    /// None of the Build overrides reads center or color, so the code that runs a recipe has to
    /// apply both.
    /// </summary>
    public Vector3 center;
    public Color? color;

    public abstract void Build(MeshBuilder b);

    /// <summary>
    /// At least as many vertices as <see cref="Build"/> would make, computed without building, so that a
    /// 20000 × 20000 grid is refused before it takes the memory.
    /// </summary>
    public abstract long MaxVertices { get; }

    /// <summary>
    /// Counts below zero are taken as 0, so a negative field still yields 2 and cannot turn a
    /// product negative. The 2L makes the result a long, so 100000 × 100000 cells multiply to about
    /// 10 billion instead of wrapping as int.
    /// </summary>
    private protected static long N(int count) => Math.Max(count, 0) + 2L;

    /// <summary>
    /// Lookup is ordinal, so "Box" does not match "box". A new recipe type needs an entry here
    /// before content can name it.
    /// </summary>
    public static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal)
    {
        ["box"] = typeof(BoxRecipe),
        ["roundedBox"] = typeof(RoundedBoxRecipe),
        ["cylinder"] = typeof(CylinderRecipe),
        ["cone"] = typeof(ConeRecipe),
        ["sphere"] = typeof(SphereRecipe),
        ["capsule"] = typeof(CapsuleRecipe),
        ["plane"] = typeof(PlaneRecipe),
        ["grid"] = typeof(GridRecipe),
        ["tube"] = typeof(TubeRecipe),
    };
}

internal sealed class BoxRecipe : MeshRecipe
{
    public Vector3 size = Vector3.One;
    /// <summary>
    /// Constant because no field changes how finely the box is divided.
    /// </summary>
    public override long MaxVertices => 24;
    public override void Build(MeshBuilder b) => Shapes.Box(b, size);
}

internal sealed class RoundedBoxRecipe : MeshRecipe
{
    public Vector3 size = Vector3.One;
    public float radius = 0.1f;
    public int segments = 2;
    /// <summary>
    /// Grows with the square of segments: the default 2 gives 48 × 4 × 4 = 768, while 100 gives
    /// 499,392.
    /// </summary>
    public override long MaxVertices => 48 * N(segments) * N(segments);
    public override void Build(MeshBuilder b) => Shapes.RoundedBox(b, size, radius, segments);
}

internal sealed class CylinderRecipe : MeshRecipe
{
    public float radius = 0.5f, height = 1f;
    public int segments = 16;
    public bool caps = true;
    /// <summary>
    /// Ignores caps, so the default 16 segments give 8 × 18 = 144 with or without them.
    /// </summary>
    public override long MaxVertices => 8 * N(segments);
    public override void Build(MeshBuilder b) => Shapes.Cylinder(b, radius, height, segments, caps);
}

internal sealed class ConeRecipe : MeshRecipe
{
    public float radius = 0.5f, height = 1f;
    public int segments = 16;
    public bool cap = true;
    public override long MaxVertices => 8 * N(segments);
    public override void Build(MeshBuilder b) => Shapes.Cone(b, radius, height, segments, cap);
}

internal sealed class SphereRecipe : MeshRecipe
{
    public float radius = 0.5f;
    public int segments = 16, rings = 8;
    public override long MaxVertices => 2 * N(segments) * N(rings);
    public override void Build(MeshBuilder b) => Shapes.Sphere(b, radius, segments, rings);
}

internal sealed class CapsuleRecipe : MeshRecipe
{
    public float radius = 0.5f, height = 2f;
    public int segments = 16, rings = 4;
    public override long MaxVertices => 4 * N(segments) * N(rings);
    public override void Build(MeshBuilder b) => Shapes.Capsule(b, radius, height, segments, rings);
}

internal sealed class PlaneRecipe : MeshRecipe
{
    public Vector2 size = Vector2.One;
    public int columns = 1, rows = 1;
    public override long MaxVertices => N(columns) * N(rows);
    public override void Build(MeshBuilder b) => Shapes.Plane(b, size, columns, rows);
}

internal sealed class GridRecipe : MeshRecipe
{
    public int columns = 10, rows = 10;
    public Vector2 spacing = new(0.1f, 0.1f);
    public float noise, noiseScale = 1f;
    public int seed;
    /// <summary>
    /// The 20000 × 20000 case gives 20002 × 20002 = 400,080,004.
    /// </summary>
    public override long MaxVertices => N(columns) * N(rows);
    public override void Build(MeshBuilder b) => Shapes.Grid(b, columns, rows, spacing, noise, seed, noiseScale);
}

internal sealed class TubeRecipe : MeshRecipe
{
    public Vector3[] points = [Vector3.Zero, Vector3.UnitZ];
    public float radius = 0.1f;
    public int sides = 8;
    public bool caps;
    /// <summary>
    /// Scales with the path's length: the default two points and 8 sides give 2 × 4 × 10 = 80. It
    /// reads points.Length, so points must not be null even for the estimate.
    /// </summary>
    public override long MaxVertices => 2 * N(points.Length) * N(sides);
    public override void Build(MeshBuilder b) => Shapes.Tube(b, points, radius, sides, caps);
}
