using System.Runtime.InteropServices;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Counts left-button presses from the X server directly. raylib keeps only the button's state, so a click
/// pressed and released between two of its polls (a quick tap on a slow frame, or any synthetic click) never
/// shows. A second connection to the display listens to the raw button events of XInput 2, which every
/// client may hear; the mapper counts them only while the game's window has the focus and the pointer is over
/// it. Linux with X11 only: elsewhere, or without XInput 2, <see cref="TakePresses"/> is always 0.
/// Main thread only.
/// </summary>
internal sealed unsafe class ClickWatcher : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, XiAllMasterDevices = 1, LeftButton = 1;

    private nint _dpy;
    private int _opcode;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _next;
    private readonly delegate* unmanaged<nint, byte*, int> _getData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeData;
    private readonly delegate* unmanaged<nint, int> _close;

    public ClickWatcher()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nint, XiEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
            _next = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
            _getData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
            _freeData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
            _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

            nint dpy = open(null);
            if (dpy == 0) return;
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            bool ok;
            fixed (byte* name = "XInputExtension"u8) ok = queryExtension(dpy, name, &opcode, &firstEvent, &firstError) != 0;
            if (!ok || queryVersion(dpy, &major, &minor) != 0) { _close(dpy); return; }
            byte* bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var mask = new XiEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
            select(dpy, root(dpy), &mask, 1);
            flush(dpy);
            _dpy = dpy;
            _opcode = opcode;
        }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public int TakePresses()
    {
        if (_dpy == 0) return 0;
        int presses = 0;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (_pending(_dpy) > 0)
        {
            _next(_dpy, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || _getData(_dpy, ev) == 0) continue;
            if (cookie->evtype == RawButtonPress && ((XiRawEvent*)cookie->data)->detail == LeftButton) presses++;
            _freeData(_dpy, ev);
        }
        return presses;
    }

    public void Dispose()
    {
        if (_dpy != 0) _close(_dpy);
        _dpy = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }
}
