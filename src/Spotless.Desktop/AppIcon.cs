using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Spotless.Desktop;

/// <summary>
/// The game's icon, drawn in code: a sky-blue rounded tile with a white water drop and two sparkles, the
/// street-cleaning promise in one glance. The window gets it at start-up; tools/Spotless.IconMaker writes
/// the same picture as the PNG and ICO files that the executable and the Linux desktop entry carry.
/// </summary>
internal static class AppIcon
{
    /// <summary>Straight RGBA, row by row from the top, <paramref name="size"/>² pixels.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        const int Sub = 4; // 4×4 samples per pixel for smooth edges at every size
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                        sum += Sample(new Vector2((x + (sx + 0.5f) / Sub) / size, (y + (sy + 0.5f) / Sub) / size));
                var c = sum / (Sub * Sub);
                int i = (y * size + x) * 4;
                // Average premultiplied colour, stored straight.
                float a = c.W;
                rgba[i] = ToByte(a > 0 ? c.X / a : 0);
                rgba[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                rgba[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                rgba[i + 3] = ToByte(a);
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // One point of the icon, in 0–1 coordinates with y down; premultiplied RGBA.
    private static Vector4 Sample(Vector2 p)
    {
        if (RoundedBox(p - new Vector2(0.5f), new Vector2(0.44f), 0.12f) > 0) return Vector4.Zero;
        // Tile: a vertical gradient from a bright sky to a deeper blue.
        var top = new Vector3(0.36f, 0.72f, 1f);
        var bottom = new Vector3(0.12f, 0.38f, 0.86f);
        var color = Vector3.Lerp(top, bottom, Math.Clamp((p.Y - 0.06f) / 0.88f, 0f, 1f));
        // A soft shine across the upper left.
        if (Vector2.Distance(p, new Vector2(0.2f, 0.05f)) < 0.45f) color = Vector3.Lerp(color, Vector3.One, 0.12f);
        // The drop: a circle with a point on top, white with a pale blue core.
        if (Drop(p - new Vector2(0.47f, 0.55f)) <= 0)
        {
            color = Vector3.One;
            if (Vector2.Distance(p, new Vector2(0.41f, 0.62f)) < 0.07f) color = new Vector3(0.82f, 0.93f, 1f);
        }
        if (Sparkle(p - new Vector2(0.74f, 0.3f), 0.12f) <= 0) color = new Vector3(1f, 0.92f, 0.4f);
        if (Sparkle(p - new Vector2(0.76f, 0.68f), 0.07f) <= 0) color = Vector3.One;
        return new Vector4(color, 1f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // Circle of radius R at the origin with a tip H above it: inside when the point is in the circle or in
    // the triangle between the tip and the points where the lines from the tip touch the circle.
    private static float Drop(Vector2 p)
    {
        const float R = 0.2f, H = 0.42f;
        float circle = p.Length() - R;
        float touchY = -R * R / H, touchX = R * MathF.Sqrt(1f - R * R / (H * H));
        if (p.Y > touchY || p.Y < -H) return circle;
        float halfWidth = touchX * (p.Y + H) / (touchY + H);
        return MathF.Min(circle, MathF.Abs(p.X) - halfWidth);
    }

    // A four-pointed star: |x|^½ + |y|^½ under the size's square root.
    private static float Sparkle(Vector2 p, float size)
    {
        var a = Vector2.Abs(p) / size;
        return MathF.Sqrt(a.X) + MathF.Sqrt(a.Y) - 1f;
    }

    /// <summary>A PNG file of the icon at <paramref name="size"/> pixels.</summary>
    public static byte[] Png(int size)
    {
        var rgba = Pixels(size);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding PNG images at the given sizes (each at most 256).</summary>
    public static byte[] Ico(params int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var img in images) w.Write(img);
        w.Flush();
        return ico.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(body));
        s.Write(len);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
