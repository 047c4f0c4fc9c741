using System.Runtime.InteropServices;

namespace Spotless.Desktop;

/// <summary>
/// Checks, before raylib opens the window, that there is a display to open it on and an OpenGL 3.3 context to
/// draw with. raylib's window layer does not survive either failure (the process dies on a signal with an
/// empty log), so the game asks X11 and GLX the same questions first and can say plainly what is missing.
/// Linux with X11 only: elsewhere, or when the system libraries cannot be loaded, it reports nothing and
/// leaves the answer to raylib.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    /// <summary>One sentence saying why no window can open, or null when nothing is known to be wrong.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "cannot open a window: there is no display (the DISPLAY variable is not set)."
                : "cannot open a window: the game needs an X11 display and DISPLAY is not set (start XWayland, or set DISPLAY).";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint dpy = open(null);
            if (dpy == 0) return $"cannot open a window: the display '{display}' cannot be opened (is the X server running, and may this user use it?).";
            try { return GlProblem(x11, dpy, display); }
            finally { close(dpy); }
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfile = 0x9126, CoreProfileBit = 0x1;

    private static int _xErrors;

    // Xlib's default handler ends the process on the first protocol error; a failed context request is one.
    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        _xErrors++;
        return 0;
    }

    private static string? GlProblem(nint x11, nint dpy, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "cannot open a window: OpenGL is not installed (libGL.so.1 was not found).";
        try
        {
            var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
            var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
            var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

            int errorBase, eventBase;
            if (queryExtension(dpy, &errorBase, &eventBase) == 0)
                return $"cannot open a window: the display '{display}' offers no OpenGL (its X server has no GLX).";

            int* attribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count;
            nint* configs = chooseConfig(dpy, defaultScreen(dpy), attribs, &count);
            if (configs == null || count == 0)
                return $"cannot open a window: the display '{display}' offers no OpenGL format to draw a window with.";
            try
            {
                delegate* unmanaged<nint, nint, nint, int, int*, nint> create;
                fixed (byte* name = "glXCreateContextAttribsARB"u8) create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)getProc(name);
                if (create == null) return TooOld(display);
                int* ctxAttribs = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfileBit, 0 };
                _xErrors = 0;
                var previous = setHandler(&OnXError);
                nint context = create(dpy, configs[0], 0, 1, ctxAttribs);
                sync(dpy, 0);
                setHandler((delegate* unmanaged<nint, nint, int>)previous);
                if (context == 0 || _xErrors > 0) return TooOld(display);
                destroyContext(dpy, context);
                return null;
            }
            finally { free(configs); }
        }
        catch (EntryPointNotFoundException) { return null; }
        // libGL stays loaded: it hooks the display's close, and raylib loads it again in a moment anyway.
    }

    private static string TooOld(string display) =>
        $"cannot open a window: the graphics driver of display '{display}' does not offer OpenGL 3.3, which the game needs (update the driver, or try LIBGL_ALWAYS_SOFTWARE=1).";
}
