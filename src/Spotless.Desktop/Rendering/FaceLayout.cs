namespace Spotless.Desktop.Rendering;

/// <summary>
/// The vertex layout of a flat-shaded mesh on the GPU. GL hands a <c>flat</c> varying the value of a
/// triangle's last corner (its provoking vertex), so when that corner is a vertex no other triangle ends on,
/// it can carry the face's normal and the shader lights the face once per vertex instead of deriving the
/// normal from screen-space derivatives at every pixel. Each triangle's corners are rotated (the winding
/// stays) so that its last one is a vertex it owns; a vertex is copied only when all three of a triangle's
/// are owned already. A closed mesh has about twice as many triangles as vertices, so the layout has about
/// one vertex per triangle, against three for fully separate faces.
/// </summary>
internal static class FaceLayout
{
    /// <param name="triangles">The mesh's corners, three per triangle.</param>
    /// <param name="vertexCount">The mesh's vertex count.</param>
    /// <param name="source">Per layout vertex, the mesh vertex it copies (the first <paramref name="vertexCount"/> copy themselves).</param>
    /// <param name="face">Per layout vertex, the triangle whose normal it carries, or -1 when it ends none.</param>
    /// <param name="indices">The rotated corners, over layout vertices.</param>
    public static void Build(ReadOnlySpan<int> triangles, int vertexCount, out int[] source, out int[] face, out int[] indices)
    {
        int tris = triangles.Length / 3;
        var owner = new int[vertexCount];
        Array.Fill(owner, -1);
        var end = new int[tris];
        var seen = new int[vertexCount];
        int stamp = 0;
        var corners = triangles.ToArray();
        for (int t = 0; t < tris; t++)
        {
            end[t] = -1;
            stamp++;
            Claim(t, SearchDepth, corners, owner, end, seen, stamp);
        }
        indices = new int[tris * 3];
        var extra = new List<int>();
        for (int t = 0; t < tris; t++)
        {
            int last = end[t] < 0 ? 2 : corners[3 * t + 2] == end[t] ? 2 : corners[3 * t] == end[t] ? 0 : 1;
            int v = end[t];
            if (v < 0)
            {
                // All three corners end other faces: a copy of the last one ends this face.
                v = vertexCount + extra.Count;
                extra.Add(corners[3 * t + 2]);
            }
            // Rotated so the owned corner comes last: the cyclic order, and so the winding, stays.
            indices[3 * t] = corners[3 * t + (last + 1) % 3];
            indices[3 * t + 1] = corners[3 * t + (last + 2) % 3];
            indices[3 * t + 2] = v;
        }
        source = new int[vertexCount + extra.Count];
        face = new int[source.Length];
        for (int v = 0; v < vertexCount; v++) { source[v] = v; face[v] = owner[v]; }
        for (int k = 0; k < extra.Count; k++) source[vertexCount + k] = extra[k];
        for (int t = 0; t < tris; t++)
        {
            int v = indices[3 * t + 2];
            if (v >= vertexCount) face[v] = t;
        }
    }

    // How far a triangle with no free corner may push the owners of its corners on to other free corners. A
    // short search finds nearly every such chain in a mesh at little cost at upload.
    private const int SearchDepth = 6;

    /// <summary>Gives triangle <paramref name="t"/> a corner of its own, moving earlier owners along a chain to
    /// free corners of theirs when need be (an augmenting path); false when none is found.</summary>
    private static bool Claim(int t, int depth, int[] corners, int[] owner, int[] end, int[] seen, int stamp)
    {
        // A free corner first, the last one by preference, which keeps the triangle's own order.
        for (int k = 2; k < 5; k++)
        {
            int v = corners[3 * t + k % 3];
            if (owner[v] == -1) { Take(t, v, owner, end); return true; }
        }
        if (depth == 0) return false;
        for (int k = 2; k < 5; k++)
        {
            int v = corners[3 * t + k % 3];
            if (seen[v] == stamp) continue;
            seen[v] = stamp;
            int u = owner[v];
            owner[v] = -2;   // held for t while u looks for another corner
            if (Claim(u, depth - 1, corners, owner, end, seen, stamp)) { Take(t, v, owner, end); return true; }
            owner[v] = u;
        }
        return false;
    }

    private static void Take(int t, int v, int[] owner, int[] end)
    {
        owner[v] = t;
        end[t] = v;
    }
}
