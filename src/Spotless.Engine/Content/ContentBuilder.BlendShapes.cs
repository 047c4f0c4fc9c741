using System.Numerics;
using System.Text.Json;

namespace Spotless.Engine;

internal sealed partial class ContentBuilder
{
    private const string BlendShapesKey = "blendShapes";
    private static readonly string[] BlendShapeKeys = ["name", "pivot", "position", "rotation", "scale"];

    /// <summary>
    /// <c>"blendShapes": [ { "name": "Fill", "pivot": [0, -0.5, 0], "scale": [1, 40, 1] }, ... ]</c>: each shape is
    /// the generated mesh moved by a placement (scale and rotation about <c>pivot</c>, then <c>position</c>), so a
    /// weight of 100 shows the moved mesh and 0 the generated one. That covers what content needs of blend
    /// shapes without a modelling tool: water rising in a tank, a lid opening, a bag swelling.
    /// </summary>
    private void AddBlendShapes(Mesh mesh, JsonElement list, in Ctx ctx)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Expected(ctx, "a list of blend shapes such as { \"name\": \"Fill\", \"scale\": [1, 2, 1] }", list);
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var sub = ctx.Sub($"[{i++}]");
            if (item.ValueKind != JsonValueKind.Object) throw Expected(sub, "a blend shape object with a name and a placement", item);
            string? name = null;
            Vector3 pivot = Vector3.Zero, pos = Vector3.Zero, scale = Vector3.One;
            var rot = Quaternion.Identity;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString())) throw Expected(sub.Sub(".name"), "a non-empty string", p.Value);
                        name = p.Value.GetString();
                        break;
                    case "pivot": pivot = (Vector3)Read(p.Value, typeof(Vector3), sub.Sub(".pivot"))!; break;
                    case "position": pos = (Vector3)Read(p.Value, typeof(Vector3), sub.Sub(".position"))!; break;
                    case "rotation": rot = (Quaternion)Read(p.Value, typeof(Quaternion), sub.Sub(".rotation"))!; break;
                    case "scale":
                        scale = TryFloat(p.Value, out float uniform) ? new Vector3(uniform) : (Vector3)Read(p.Value, typeof(Vector3), sub.Sub(".scale"))!;
                        break;
                    default:
                        throw sub.Fail($"unknown blend shape key '{p.Name}' (known: {string.Join(", ", BlendShapeKeys)})");
                }
            }
            if (name is null) throw sub.Fail("a blend shape needs a \"name\"");
            if (mesh.GetBlendShapeIndex(name) >= 0) throw sub.Fail($"the blend shape name '{name}' is used twice");
            var move = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation(pivot + pos);
            mesh.AddBlendShape(Shape(mesh, name, move));
        }
    }

    private static BlendShape Shape(Mesh mesh, string name, in Matrix4x4 move)
    {
        var v = mesh.Vertices;
        var dv = new Vector3[v.Length];
        for (int k = 0; k < v.Length; k++) dv[k] = Vector3.Transform(v[k], move) - v[k];
        var n = mesh.Normals;
        if (n.Length != v.Length) return new BlendShape(name, dv);
        // Normals turn with the inverse transpose; a flattening scale has none, and then they stay as they are.
        var dn = new Vector3[n.Length];
        if (Matrix4x4.Invert(move, out var inv))
        {
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int k = 0; k < n.Length; k++)
            {
                var t = Vector3.TransformNormal(n[k], normalMatrix);
                float len = t.Length();
                dn[k] = len > 1e-6f ? t / len - n[k] : Vector3.Zero;
            }
        }
        return new BlendShape(name, dv, dn);
    }
}
