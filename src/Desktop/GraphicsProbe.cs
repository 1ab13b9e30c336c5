using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop;

/// <summary>
/// Checks, before the window opens, that this machine can give the game what its window library needs: the GL and
/// X extension libraries, and an OpenGL 3.3 core context. The library itself crashes without a word where they are
/// missing, so the game asks first and says what is missing instead.
/// </summary>
internal static unsafe class GraphicsProbe
{
    public const string Needs = "the game needs OpenGL 3.3 (a graphics driver with a 3.3 core profile), libGL.so.1 and libXext.so.6";

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxPbufferBit = 0x4;
    private const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02, GlRenderer = 0x1F01;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(nint handler);

    private static int _xErrors;

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error)
    {
        // A refused context arrives as an X error; the default handler would end the process.
        _xErrors++;
        return 0;
    }

    /// <summary>
    /// What is missing, naming it and what the game needs; null when the window can open. The libraries and the
    /// probe's display connection stay open until <paramref name="release"/> runs after the window has opened, so
    /// the window library finds the driver loaded and started rather than loading it a second time.
    /// </summary>
    public static string? Problem(out Action release)
    {
        var early = Interlocked.Exchange(ref _early, null);
        if (early != null)
        {
            (var problem, release) = early.GetAwaiter().GetResult();
            return problem;
        }
        return Check(out release);
    }

    private static System.Threading.Tasks.Task<(string?, Action)>? _early;

    /// <summary>
    /// Starts the check on another thread while the run gets ready (data folder, world, scene), so loading the
    /// driver costs the window's opening nothing; <see cref="Problem"/> then takes its answer.
    /// </summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _early = System.Threading.Tasks.Task.Run(() =>
        {
            var problem = Check(out var release);
            return (problem, release);
        });
    }

    private static string? Check(out Action release)
    {
        release = static () => { };
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libXext.so.6", out _)) return $"libXext.so.6 (the X extension library) is not installed; {Needs}";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return $"libGL.so.1 (the OpenGL library) is not installed; {Needs}";
        return Context(gl, out release);
    }

    private static string? Context(nint gl, out Action release)
    {
        release = static () => { };
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress))
            return $"libGL.so.1 has no GLX (it cannot draw into an X window); {Needs}";
        var proc = (delegate* unmanaged<byte*, nint>)getProcAddress;
        nint Proc(string name) => Lookup(proc, name);
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)Proc("glXQueryExtension");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)Proc("glXChooseFBConfig");
        var createAttribs = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Proc("glXCreateContextAttribsARB");
        var createNew = (delegate* unmanaged<nint, nint, int, nint, int, nint>)Proc("glXCreateNewContext");
        var createPbuffer = (delegate* unmanaged<nint, nint, int*, nint>)Proc("glXCreatePbuffer");
        var destroyPbuffer = (delegate* unmanaged<nint, nint, void>)Proc("glXDestroyPbuffer");
        var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)Proc("glXMakeContextCurrent");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)Proc("glXDestroyContext");
        var getString = (delegate* unmanaged<int, byte*>)Proc("glGetString");
        if (queryExtension == null || chooseConfig == null || createNew == null || destroyContext == null)
            return $"libGL.so.1 lacks the GLX calls a window needs; {Needs}";

        var display = XOpenDisplay(0);
        if (display == 0) return null; // the display check reports this one
        var previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreXError);
        var keep = false;
        try
        {
            int errorBase, eventBase;
            if (queryExtension(display, &errorBase, &eventBase) == 0) return $"the display has no GLX extension (no OpenGL for its windows); {Needs}";
            int count = 0;
            var attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
            var configs = chooseConfig(display, XDefaultScreen(display), attributes, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) XFree((nint)configs);
                configs = chooseConfig(display, XDefaultScreen(display), null, &count);
                if (configs == null || count == 0) return $"the display offers no OpenGL configuration; {Needs}";
            }
            var config = configs[0];
            XFree((nint)configs);

            if (createAttribs != null)
            {
                var core = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
                var context = createAttribs(display, config, 0, 1, core);
                XSync(display, 0);
                if (context != 0)
                {
                    destroyContext(display, context);
                    keep = true;
                    return null;
                }
            }
            return $"this display's OpenGL is {Version(display, config, createNew, createPbuffer, destroyPbuffer, makeCurrent, destroyContext, getString)}, "
                   + "without a 3.3 core profile; " + Needs;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (keep) release = () => XCloseDisplay(display);
            else XCloseDisplay(display);
        }
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> proc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return proc(p);
    }

    /// <summary>The version an ordinary context gives, to say what the machine has.</summary>
    private static string Version(nint display, nint config, delegate* unmanaged<nint, nint, int, nint, int, nint> createNew,
        delegate* unmanaged<nint, nint, int*, nint> createPbuffer, delegate* unmanaged<nint, nint, void> destroyPbuffer,
        delegate* unmanaged<nint, nint, nint, nint, int> makeCurrent, delegate* unmanaged<nint, nint, void> destroyContext,
        delegate* unmanaged<int, byte*> getString)
    {
        const string unknown = "older than 3.3";
        if (createPbuffer == null || destroyPbuffer == null || makeCurrent == null || getString == null) return unknown;
        var context = createNew(display, config, GlxRgbaType, 0, 1);
        if (context == 0) return unknown;
        var size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var surface = createPbuffer(display, config, size);
        XSync(display, 0);
        try
        {
            if (surface == 0 || makeCurrent(display, surface, surface, context) == 0) return unknown;
            var version = Marshal.PtrToStringUTF8((nint)getString(GlVersion));
            var renderer = Marshal.PtrToStringUTF8((nint)getString(GlRenderer));
            makeCurrent(display, 0, 0, 0);
            return string.IsNullOrEmpty(version) ? unknown : renderer == null ? version : $"{version} ({renderer})";
        }
        finally
        {
            if (surface != 0) destroyPbuffer(display, surface);
            destroyContext(display, context);
        }
    }
}
