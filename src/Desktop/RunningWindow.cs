using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Brings the window of the game that holds the data folder to the front, so a second start from the menu shows the
/// player the game they already have instead of doing nothing they could see.
/// </summary>
internal static unsafe class RunningWindow
{
    private const long SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;
    private const int ClientMessage = 33;
    private const nint XaCardinal = 6, XaWindow = 33;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XMapRaised(nint display, nint window);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, int propagate, long mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    /// <summary>Raises the window of process <paramref name="pid"/>; false when there is none to find (or no display).</summary>
    public static bool Raise(int? pid)
    {
        if (pid == null || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                var window = Find(display, pid.Value);
                if (window == 0) return false;
                // A window manager moves focus on this request; without one, raising it is all there is.
                var ev = stackalloc byte[192];
                new Span<byte>(ev, 192).Clear();
                *(int*)ev = ClientMessage;
                *(int*)(ev + 16) = 1;
                *(nint*)(ev + 24) = display;
                *(nint*)(ev + 32) = window;
                *(nint*)(ev + 40) = XInternAtom(display, "_NET_ACTIVE_WINDOW", 0);
                *(int*)(ev + 48) = 32;
                *(long*)(ev + 56) = 2; // from a pager-like source: the user asked for it
                XSendEvent(display, XDefaultRootWindow(display), 0, SubstructureNotifyMask | SubstructureRedirectMask, ev);
                XMapRaised(display, window);
                XFlush(display);
                return true;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static nint Find(nint display, int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        var root = XDefaultRootWindow(display);
        var candidates = new List<nint>();
        var clients = XInternAtom(display, "_NET_CLIENT_LIST", 1);
        if (clients != 0) candidates.AddRange(Longs(display, root, clients, XaWindow));
        // Without a window manager there is no client list: the game's window is a child of the root.
        if (XQueryTree(display, root, out _, out _, out var children, out var count) != 0 && children != null)
        {
            for (var i = 0; i < count; i++) candidates.Add(children[i]);
            XFree((nint)children);
        }
        foreach (var w in candidates)
        {
            var owner = Longs(display, w, pidAtom, XaCardinal);
            if (owner.Count > 0 && owner[0] == pid) return w;
        }
        return 0;
    }

    private static List<nint> Longs(nint display, nint window, nint property, nint type)
    {
        var result = new List<nint>();
        if (XGetWindowProperty(display, window, property, 0, 4096, 0, type, out _, out var format, out var items, out _, out var data) != 0) return result;
        if (data == 0) return result;
        // Format-32 properties come as C longs, whatever their width.
        if (format == 32)
            for (var i = 0; i < (int)items; i++) result.Add(((nint*)data)[i]);
        XFree(data);
        return result;
    }
}
