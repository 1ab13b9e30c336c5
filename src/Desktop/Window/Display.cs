using System;

namespace Desktop;

/// <summary>Whether an X display can be reached, asked of the X library itself before the window library tries.</summary>
internal static class Display
{
    /// <summary>
    /// Why no display can be used, or null when one can. The test connection stays open until <paramref name="release"/>
    /// runs after the window has opened: a virtual X server resets when its last client leaves, and a window opened
    /// during that reset fails.
    /// </summary>
    public static string? Problem(out Action release)
    {
        release = static () => { };
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is available (DISPLAY is not set)";
        try
        {
            var d = X11.XOpenDisplay(null);
            if (d == 0) return $"the display '{name}' cannot be reached";
            release = () => X11.XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11) is not installed";
        }
    }

    /// <summary>
    /// Opens a hidden window for a tool that needs GL but shows nothing (the shader check, the tutorial pictures).
    /// Why it could not, or null when it is open; the caller closes it.
    /// </summary>
    public static string? OpenHidden(string title)
    {
        if (Problem(out var release) is { } why) return why;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, title);
        release();
        return Raylib_cs.Raylib.IsWindowReady() ? null : "no window could be opened";
    }
}
