using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>
/// A level-sized load for the render benchmark: about 40,000 drawn triangles with the shadow pass counted
/// (props that cast, a 100 × 100-vertex dirt sheet re-uploaded every frame that only receives), lit, fogged.
/// </summary>
internal static class BenchScene
{
    public static CodeContent Content() => new CodeContent().AddScene("bench", Build);

    private static void Build(SceneObject root)
    {
        ShowcaseScene.Build(root);
        // Swap the showcase's small dirt patch for the 10,000-vertex one the benchmark is about. Levels carry a
        // full-screen pass only where a scene places one, so the level-like load goes without it (it costs
        // about 1.5–2 ms at 1280×720 under the software rasteriser, one more full-screen fill and copy).
        foreach (var child in root.transform.children)
        {
            if (child.name == "Dirt") child.sceneObject.SetActive(false);
            var effect = child.sceneObject.GetComponent<ImageEffect>();
            if (effect.Alive()) effect.enabled = false;
        }
        var dirtMesh = new ShapeBuilder().Grid(Vector3.Zero, 9f, 14f, 100, 100, (u, w) =>
            Color.Lerp(new Color(0.42f, 0.31f, 0.16f), new Color(0.55f, 0.42f, 0.24f), 0.5f + 0.5f * MathF.Sin(u * 40f) * MathF.Cos(w * 33f))).Build("Bench Dirt");
        var dirt = new SceneObject("Bench Dirt");
        dirt.transform.localPosition = new Vector3(0, 0.03f, 12f);
        dirt.AddComponent<MeshFilter>().sharedMesh = dirtMesh;
        var r = dirt.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Dirt") { shading = Shading.Smooth };
        r.castShadows = false;
        dirt.AddComponent<WaveDeformer>();
        dirt.transform.SetParent(root.transform, false);

        // Extra low-poly crates along the kerbs, instanced, to bring the load to a level's worth.
        var crate = new ShapeBuilder().Sphere(Vector3.Zero, 0.45f, 10, 14, new Color(0.85f, 0.6f, 0.3f)).Build("Crate");
        var mat = new Material("Crate") { shading = Shading.Flat };
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Crate");
            o.transform.localPosition = new Vector3((i % 2 == 0 ? -1 : 1) * (4.3f + (i % 3) * 0.3f), 0.45f, i * 2.2f);
            o.AddComponent<MeshFilter>().sharedMesh = crate;
            o.AddComponent<MeshRenderer>().sharedMaterial = mat;
            o.transform.SetParent(root.transform, false);
        }
    }
}
