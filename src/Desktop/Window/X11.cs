/*
 * Binds libX11 and libXi functions, which are resolved at their first call, so a missing library
 * throws DllNotFoundException there and callers must catch it.
 */
using System;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The X library calls the window makes of its own (the display probe, the raw button watch), declared one way.</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Counted in bytes, not bits.
        /// </summary>
        public int mask_len;
        /// <summary>
        /// One bit per event type: type 15 is byte 1, bit 7. The memory must stay pinned until
        /// XISelectEvents returns.
        /// </summary>
        public IntPtr mask;
    }

    /// <summary>
    /// A null name means the DISPLAY variable; zero means failure.
    /// </summary>
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] internal static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(Lib)] internal static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Lib)] internal static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib)] internal static partial int XFlush(IntPtr display);
    [LibraryImport(Lib)] internal static partial int XPending(IntPtr display);
    [LibraryImport(Lib)] internal static partial int XNextEvent(IntPtr display, IntPtr ev);
    /// <summary>
    /// Nonzero means the cookie's data was fetched and needs XFreeEventData.
    /// </summary>
    [LibraryImport(Lib)] internal static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(Lib)] internal static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    /// <summary>
    /// Takes the wanted version and overwrites it with the supported one; zero is success, whereas
    /// XQueryExtension returns zero for absent.
    /// </summary>
    [LibraryImport(Xi)] internal static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] internal static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
