using System;
using System.Diagnostics;

namespace Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Facts about the running program and the one way out of it: opening a web address.</summary>
public sealed class AppInfo
{
    private readonly LogHub _log;

    public AppInfo(RuntimePlatform platform, bool isEditor, LogHub log)
    {
        Platform = platform;
        IsEditor = isEditor;
        _log = log;
        UrlOpener = DefaultOpener;
    }

    public RuntimePlatform Platform { get; set; }
    public bool IsEditor { get; set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Hands an already-checked address to the desktop. Replaceable for tests.</summary>
    public Action<string> UrlOpener { get; set; }

    public static RuntimePlatform DefaultPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Opens http and https addresses only; anything else is logged and refused.</summary>
    public bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"[Application] Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener(url);
            return true;
        }
        catch (Exception e)
        {
            _log.Warning($"[Application] Could not open '{url}': {e.Message}");
            return false;
        }
    }

    private static void DefaultOpener(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // No shell: the address is one argument, whatever characters it holds.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }
}

/// <summary>The running world's application facts.</summary>
public static class Application
{
    private static AppInfo A => World.CurrentOrThrow.App;
    public static RuntimePlatform platform => A.Platform;
    public static bool isEditor => A.IsEditor;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static bool OpenURL(string url) => A.OpenURL(url);
}
