using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>
/// A check of the world's handedness on screen: a camera at the origin looking along +z, a red box at +x,
/// a blue box at −x and a green box at +y, unlit on grey. CI's smoke run reads the screenshot's pixels:
/// red must be on the right, blue on the left and green at the top.
/// </summary>
internal static class AxesScene
{
    public static CodeContent Content() => new CodeContent().AddScene("axes", Build);

    private static void Build(SceneObject root)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.backgroundColor = new Color(0.5f, 0.5f, 0.5f);
        cam.transform.SetParent(root.transform, false);
        var cube = new ShapeBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Cube");
        Box(root, cube, new Vector3(3, 0, 10), Color.Red);
        Box(root, cube, new Vector3(-3, 0, 10), Color.Blue);
        Box(root, cube, new Vector3(0, 2, 10), Color.Green);
    }

    private static void Box(SceneObject root, Mesh mesh, Vector3 position, Color color)
    {
        var o = new SceneObject("Box");
        o.transform.localPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Flat") { color = color, shading = Shading.Unlit };
        o.transform.SetParent(root.transform, false);
    }
}
