using System;
using System.Diagnostics;
using System.Threading;
using Engine;

namespace TestSupport;

/// <summary>Waiting on a scene whose services answer in real time (the desktop's), as the headless run does.</summary>
public static class RealTimeWait
{
    /// <summary>
    /// Steps frames no faster than real time until the condition holds; false once <paramref name="seconds"/> of real
    /// time have passed. Stepping flat out would spend a game-time limit before a loaded machine lets the answers in.
    /// </summary>
    public static bool RunUntilInRealTime(this HeadlessHost host, Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var gameTime = 0.0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return condition();
            host.Step();
            gameTime += host.FixedDelta;
            var ahead = gameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return true;
    }
}
