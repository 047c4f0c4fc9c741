using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Cleaning;

/// <summary>
/// The straightforward deformation: every vertex, transformed one by one, rings walked by repeated addition,
/// collection found by a linear search. The reference the indexed deformer must match bit for bit.
/// </summary>
public sealed class PlainDeform(Vector3[] vertices)
{
    public Vector3[] vertices { get; } = vertices;
    public List<int> collectableVert { get; } = new();

    public int Deform(Transform transform, Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        int count = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var w = transform.TransformPoint(vertices[i]);
            float d = Vector3.Distance(point, w);
            float t = 0f, s = strength;
            while (t < radius)
            {
                if (d < t)
                {
                    vertices[i] = transform.InverseTransformPoint(w + direction * s);
                    if (AddVert(i)) count++;
                    break;
                }
                float next = t + stepRadius;
                if (!(next > t)) break; // a step that no longer raises the bound would never end the loop
                t = next;
                s -= stepStrength;
            }
        }
        return count;
    }

    private bool AddVert(int vert)
    {
        if (collectableVert.Contains(vert)) return false;
        collectableVert.Add(vert);
        return true;
    }
}
