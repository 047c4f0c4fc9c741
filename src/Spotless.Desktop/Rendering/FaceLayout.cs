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
        indices = new int[tris * 3];
        var extra = new List<int>();
        for (int t = 0; t < tris; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            // The corner to end on: the last one already free keeps the original order where it can.
            int last;
            if (owner[c] < 0) last = 2;
            else if (owner[a] < 0) last = 0;
            else if (owner[b] < 0) last = 1;
            else last = -1;
            int end;
            if (last >= 0)
            {
                end = triangles[3 * t + last];
                owner[end] = t;
            }
            else
            {
                // All three end other faces: a copy of the last corner ends this one.
                last = 2;
                end = vertexCount + extra.Count;
                extra.Add(c);
            }
            // Rotate so the owned corner comes last: (x, y, end) keeps the cyclic order and so the winding.
            int first = triangles[3 * t + (last + 1) % 3], second = triangles[3 * t + (last + 2) % 3];
            indices[3 * t] = first;
            indices[3 * t + 1] = second;
            indices[3 * t + 2] = end;
        }
        source = new int[vertexCount + extra.Count];
        face = new int[source.Length];
        for (int v = 0; v < vertexCount; v++) { source[v] = v; face[v] = owner[v]; }
        for (int k = 0; k < extra.Count; k++) source[vertexCount + k] = extra[k];
        for (int t = 0; t < tris; t++)
        {
            int end = indices[3 * t + 2];
            if (end >= vertexCount) face[end] = t;
        }
    }
}
