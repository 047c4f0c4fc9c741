using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Cleaning;

/// <summary>Dirt meshes for tests and benchmarks.</summary>
public static class DirtMeshes
{
    /// <summary>A flat grid of <paramref name="nx"/> × <paramref name="nz"/> vertices in the xz plane, centred on the origin, row by row.</summary>
    public static Mesh Grid(int nx, int nz, float spacing)
    {
        var v = new Vector3[nx * nz];
        float ox = (nx - 1) * spacing * 0.5f, oz = (nz - 1) * spacing * 0.5f;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                v[z * nx + x] = new Vector3(x * spacing - ox, 0f, z * spacing - oz);
        var t = new List<int>();
        for (int z = 0; z + 1 < nz; z++)
            for (int x = 0; x + 1 < nx; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                t.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh("grid");
        m.SetVertices(v);
        m.SetTriangles(t.ToArray());
        return m;
    }

    /// <summary>A jittered, bumpy grid whose vertices are shuffled, so index order follows no row.</summary>
    public static Mesh Irregular(Random rng, int nx, int nz, float spacing)
    {
        int n = nx * nz;
        var order = Enumerable.Range(0, n).ToArray();
        rng.Shuffle(order);
        var v = new Vector3[n];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float jx = (float)(rng.NextDouble() - 0.5) * spacing;
                float jz = (float)(rng.NextDouble() - 0.5) * spacing;
                float y = (float)(rng.NextDouble() - 0.5) * spacing * 3f;
                v[order[z * nx + x]] = new Vector3(x * spacing + jx, y, z * spacing + jz);
            }
        var t = new List<int>();
        for (int z = 0; z + 1 < nz; z++)
            for (int x = 0; x + 1 < nx; x++)
            {
                int a = order[z * nx + x], b = order[z * nx + x + 1], c = order[(z + 1) * nx + x], d = order[(z + 1) * nx + x + 1];
                t.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh("irregular");
        m.SetVertices(v);
        m.SetTriangles(t.ToArray());
        return m;
    }

    /// <summary>Vertices only, at the given local positions.</summary>
    public static Mesh Points(params Vector3[] points)
    {
        var m = new Mesh("points");
        m.SetVertices(points);
        return m;
    }
}
