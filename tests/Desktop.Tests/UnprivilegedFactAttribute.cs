/*
 * Skips the marked tests unless the game can be started as the user nobody, which takes root,
 * setpriv and a program directory that user can reach.
 */
using System;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>A test that runs the game as an unprivileged user; root reads and writes everything regardless.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/setpriv") || Environment.UserName != "root")
            Skip = "needs root and setpriv to run the game as the user nobody";
        else if (!OthersCanReach(AppContext.BaseDirectory))
            Skip = $"the user nobody cannot reach {AppContext.BaseDirectory} to run the game from it";
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool OthersCanReach(string path)
    {
        // Execute on a directory is the right to pass through it, so one parent with mode 700
        // blocks the whole path.
        for (var dir = new DirectoryInfo(path); dir != null; dir = dir.Parent)
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }
}
