/*
 * Forwards each static member to the AppInfo of the current world, looked up on every access, so
 * nothing is cached here when the world changes.
 */
using System;

namespace Engine;

/// <summary>The running world's application facts.</summary>
public static class Application
{
    private static AppInfo A => World.CurrentOrThrow.App;
    public static RuntimePlatform platform => A.Platform;
    public static bool isEditor => A.IsEditor;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    /// <inheritdoc cref="AppInfo.OpenURL"/>
    public static bool OpenURL(string url, Action? onFailed = null) => A.OpenURL(url, onFailed);
}
