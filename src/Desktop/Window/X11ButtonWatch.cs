using System;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Counts left-button presses and releases as the X server sends them, on a connection of its own.
/// The window library keeps only the button's state at each frame, so a press released again before the
/// frame's poll (synthetic input, remote desktops, tap-to-click touchpads) leaves no trace there; these raw
/// events keep every one. Null where there is no X display or no input extension (other platforms): the
/// window library's own view is then all there is.
/// </summary>
public sealed class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;
    // XEvent is a union of at most 24 longs.
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * 8);

    /// <summary>Presses and releases of the left button since the last <see cref="Take"/>.</summary>
    public int Presses { get; private set; }
    public int Releases { get; private set; }

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Starts watching the display the window is on; null when that cannot be done here.</summary>
    public static X11ButtonWatch? TryOpen(Action<string> warn)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = X11.XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            if (X11.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return Close(display);
            // From 2.1 on raw events keep coming while a button holds the pointer grabbed (its release included).
            int major = 2, minor = 2;
            if (X11.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1) return Close(display);

            // Raw events come for every master pointer, wherever the pointer is; the caller decides what is ours.
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new X11.XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                if (X11.XISelectEvents(display, X11.XDefaultRootWindow(display), ref em, 1) != 0) return Close(display);
            }
            finally
            {
                handle.Free();
            }
            X11.XFlush(display);
            return new X11ButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) X11.XCloseDisplay(display);
            warn("[Desktop] Quick clicks may be missed: the X input libraries are not available (" + e.Message + ")");
            return null;
        }
    }

    private static X11ButtonWatch? Close(IntPtr display)
    {
        X11.XCloseDisplay(display);
        return null;
    }

    /// <summary>Reads what the server has sent since the last call into <see cref="Presses"/> and <see cref="Releases"/>.</summary>
    public void Poll()
    {
        if (_display == IntPtr.Zero) return;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (X11.XGetEventData(_display, _event) == 0) continue;
            try
            {
                var evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: detail (the button) at 56.
                if (data == IntPtr.Zero || Marshal.ReadInt32(data, 56) != LeftButton) continue;
                if (evtype == XIRawButtonPress) Presses++;
                else if (evtype == XIRawButtonRelease) Releases++;
            }
            finally
            {
                X11.XFreeEventData(_display, _event);
            }
        }
    }

    /// <summary>The counts so far, starting again from zero.</summary>
    public (int presses, int releases) Take()
    {
        var r = (Presses, Releases);
        Presses = Releases = 0;
        return r;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }
}
