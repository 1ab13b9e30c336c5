using System;
using System.Threading;
using Engine;

namespace Services.Local;

/// <summary>
/// Delays for the local services, counted on the running world's unscaled clock so they behave the same headless
/// (fixed frames) and in the window, and so the callbacks they end in run on the main thread.
/// </summary>
internal static class FrameTimers
{
    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    public static void After(double seconds, Action action)
    {
        var world = World.Current;
        if (world == null || world.IsDisposed)
        {
            action();
            return;
        }
        Wait(world, seconds, action);
    }

    private static async void Wait(World world, double seconds, Action action)
    {
        var until = world.Clock.UnscaledTime + seconds;
        await Frames.WaitUntil(() => world.Clock.UnscaledTime + 1e-9 >= until);
        if (world.IsDisposed) return;
        Run(world, action);
    }

    /// <summary>Runs the action now when already on the main thread of <paramref name="context"/>, else posts it there.</summary>
    public static void OnContext(SynchronizationContext? context, Action action)
    {
        if (context == null || SynchronizationContext.Current == context) action();
        else context.Post(static s => ((Action)s!)(), action);
    }

    private static void Run(World world, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            world.Log.Error($"[Services] A service callback threw: {e}");
            if (world.RethrowExceptions) throw;
        }
    }
}
