using System.Runtime.InteropServices;
using Spotless.Engine;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Gamepad rumble for the haptics service. raylib's desktop backend has none, so this talks to the system:
/// XInput on Windows, the pad's force-feedback event device on Linux (the kernel plays the effect for its
/// length and stops it by itself). Where neither works (macOS, no permission, a pad without motors) a pulse
/// does nothing. Main thread only.
/// </summary>
internal sealed partial class PadRumble : IDisposable
{
    private int _fd = -1;
    private short _effectId = -1;
    private double _stopAt = -1;
    private bool _attached;

    public void Attach(string? padName)
    {
        CloseDevice();
        _attached = padName is not null;
        if (_attached && OperatingSystem.IsLinux()) _fd = OpenLinuxDevice();
    }

    public void Pulse(HapticPulse strength, double now)
    {
        if (!_attached) return;
        var (magnitude, ms) = strength switch
        {
            HapticPulse.Light => (0.3f, 60),
            HapticPulse.Medium => (0.6f, 110),
            _ => (1f, 200),
        };
        ushort level = (ushort)(magnitude * ushort.MaxValue);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var v = new XInputVibration { left = level, right = level };
                if (XInputSetState(0, ref v) == 0) _stopAt = now + ms / 1000.0;
            }
            else if (_fd >= 0) PlayLinux(level, (ushort)ms);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _attached = false; // no rumble on this system; stop trying
        }
    }

    /// <summary>Stops a Windows rumble once its time is up (XInput has no duration).</summary>
    public void Tick(double now)
    {
        if (_stopAt < 0 || now < _stopAt) return;
        _stopAt = -1;
        if (!OperatingSystem.IsWindows()) return;
        var off = new XInputVibration();
        try { XInputSetState(0, ref off); } catch (DllNotFoundException) { }
    }

    public void Dispose() => CloseDevice();

    private void CloseDevice()
    {
        if (_fd >= 0) Close(_fd);
        _fd = -1;
        _effectId = -1;
    }

    // ---- Windows ----

    [StructLayout(LayoutKind.Sequential)]
    private struct XInputVibration { public ushort left, right; }

    [LibraryImport("xinput1_4.dll")]
    private static partial int XInputSetState(int userIndex, ref XInputVibration vibration);

    // ---- Linux: struct ff_effect with a rumble payload, and the event that plays it ----

    private const int OpenReadWrite = 2, EvFf = 0x15, FfRumble = 0x50;
    // _IOW('E', 0x80, struct ff_effect) with sizeof(struct ff_effect) == 48 on 64-bit Linux.
    private const ulong EviocSff = 0x40304580;

    [StructLayout(LayoutKind.Explicit, Size = 48)]
    private struct FfEffect
    {
        [FieldOffset(0)] public ushort type;
        [FieldOffset(2)] public short id;
        [FieldOffset(10)] public ushort replayLength;
        [FieldOffset(16)] public ushort strong;
        [FieldOffset(18)] public ushort weak;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct InputEvent { public long sec, usec; public ushort type, code; public int value; }

    private static int OpenLinuxDevice()
    {
        const string byId = "/dev/input/by-id";
        if (!Directory.Exists(byId)) return -1;
        foreach (var path in Directory.EnumerateFiles(byId, "*-event-joystick"))
        {
            int fd = Open(path, OpenReadWrite);
            if (fd >= 0) return fd;
        }
        return -1;
    }

    private void PlayLinux(ushort level, ushort ms)
    {
        var effect = new FfEffect { type = FfRumble, id = _effectId, replayLength = ms, strong = level, weak = level };
        if (Ioctl(_fd, EviocSff, ref effect) < 0) { CloseDevice(); return; } // no motors, or the pad went away
        _effectId = effect.id;
        var play = new InputEvent { type = EvFf, code = (ushort)effect.id, value = 1 };
        Write(_fd, ref play, Marshal.SizeOf<InputEvent>());
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, ulong request, ref FfEffect effect);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, ref InputEvent e, nint count);
}
