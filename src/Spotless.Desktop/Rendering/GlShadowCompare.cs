using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// Turns a depth texture into a comparing one (GL_COMPARE_REF_TO_TEXTURE, linear filter), so one shadow
/// lookup returns the lit share of the 2×2 texels around it: smooth edges for the price of about one
/// plain fetch. raylib does not expose these texture parameters, so the call goes to the GL library itself;
/// where it cannot be found the renderer keeps its own comparisons.
/// </summary>
internal static unsafe class GlShadowCompare
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E,
        Lequal = 0x0203, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Find();

    public static bool Available => TexParameteri != null;

    /// <summary>Makes <paramref name="texture"/> compare and filter; false when the GL call is unavailable.</summary>
    public static bool Enable(uint texture)
    {
        if (TexParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, Lequal);
        TexParameteri(Texture2D, MinFilter, Linear);
        TexParameteri(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
                return (delegate* unmanaged<int, int, int, void>)fn;
        return null;
    }
}

/// <summary>
/// A 16-bit depth texture for the shadow maps: the sun's box is 180 m deep, so a step is under 3 mm against a
/// depth bias of 14 cm or more, and half the bytes of raylib's own depth texture to clear, fill, copy and read.
/// Falls back to raylib's where the GL call is missing.
/// </summary>
internal static unsafe class GlDepth16
{
    private const int Texture2D = 0x0DE1, DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403,
        MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D
        = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlProc.Find("glTexImage2D");
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri
        = (delegate* unmanaged<int, int, int, void>)GlProc.Find("glTexParameteri");

    public static uint Load(int width, int height)
    {
        if (TexImage2D == null || TexParameteri == null) return Rlgl.LoadTextureDepth(width, height, false);
        // raylib makes the texture name and binds it; the storage is ours.
        uint id = Rlgl.LoadTextureDepth(1, 1, false);
        Rlgl.EnableTexture(id);
        TexImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        TexParameteri(Texture2D, MinFilter, Nearest);
        TexParameteri(Texture2D, MagFilter, Nearest);
        TexParameteri(Texture2D, WrapS, ClampToEdge);
        TexParameteri(Texture2D, WrapT, ClampToEdge);
        Rlgl.DisableTexture();
        return id;
    }
}

/// <summary>GL entry points raylib does not wrap, looked up in the process's GL library.</summary>
internal static unsafe class GlProc
{
    /// <summary>The function's address, or 0 when the library or the function is missing.</summary>
    public static nint Find(string name)
    {
        if (OperatingSystem.IsWindows()) return WinFind(name);
        string[] libs = OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var lib in libs)
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) continue;
            if (NativeLibrary.TryGetExport(h, "glXGetProcAddressARB", out var gpa))
            {
                nint s = Marshal.StringToHGlobalAnsi(name);
                try { return ((delegate* unmanaged<byte*, nint>)gpa)((byte*)s); }
                finally { Marshal.FreeHGlobal(s); }
            }
            if (NativeLibrary.TryGetExport(h, name, out var fn)) return fn;
        }
        return 0;
    }

    private static nint WinFind(string name)
    {
        if (!NativeLibrary.TryLoad("opengl32.dll", out var h) || !NativeLibrary.TryGetExport(h, "wglGetProcAddress", out var gpa)) return 0;
        nint s = Marshal.StringToHGlobalAnsi(name);
        try { return ((delegate* unmanaged<byte*, nint>)gpa)((byte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }
}
