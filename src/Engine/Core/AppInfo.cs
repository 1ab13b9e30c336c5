using System;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;

namespace Engine;

/// <summary>Facts about the running program and the one way out of it: opening a web address.</summary>
public sealed class AppInfo
{
    /// <summary>How long the desktop's opener may run before it counts as having handed the address on.</summary>
    public static readonly TimeSpan OpenerVerdictTime = TimeSpan.FromSeconds(5);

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

    /// <summary>
    /// Hands an already-checked address to the desktop; the task tells whether the desktop took it (false: nothing
    /// could open it). Replaceable for tests.
    /// </summary>
    public Func<string, Task<bool>> UrlOpener { get; set; }

    /// <summary>Where a late verdict of the opener is delivered: the world's main thread.</summary>
    internal SynchronizationContext? MainThread { get; set; }

    public static RuntimePlatform DefaultPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// Opens http and https addresses only; anything else is logged and refused. False when refused or when the
    /// opener failed at once; <paramref name="onFailed"/> runs on the main thread whenever the address could not be
    /// opened, at once or once the desktop's opener has given up (a machine without a browser).
    /// </summary>
    public bool OpenURL(string? url, Action? onFailed = null)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"[Application] Refused to open '{url}': only http and https addresses are opened.");
            onFailed?.Invoke();
            return false;
        }
        Task<bool> opening;
        try
        {
            opening = UrlOpener(url);
        }
        catch (Exception e)
        {
            _log.Warning($"[Application] Could not open '{url}': {e.Message}");
            onFailed?.Invoke();
            return false;
        }
        if (opening.IsCompleted)
        {
            if (opening.IsCompletedSuccessfully && opening.Result) return true;
            Failed(url, opening, onFailed);
            return false;
        }
        var context = MainThread;
        opening.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result) return;
            if (context == null) Failed(url, t, onFailed);
            else context.Post(_ => Failed(url, t, onFailed), null);
        }, TaskScheduler.Default);
        return true;
    }

    private void Failed(string url, Task<bool> opening, Action? onFailed)
    {
        var why = opening.Exception?.GetBaseException().Message ?? "no program on this desktop opens web addresses";
        _log.Warning($"[Application] Could not open '{url}': {why}.");
        onFailed?.Invoke();
    }

    private static Task<bool> DefaultOpener(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // No shell: the address is one argument, whatever characters it holds.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        var process = Process.Start(psi) ?? throw new InvalidOperationException($"{opener} did not start");
        // The opener exits with an error where no browser is set up; one still running after a while has handed
        // the address on (some wait for the browser to close).
        return Task.Run(() =>
        {
            using (process)
            {
                if (!process.WaitForExit(OpenerVerdictTime)) return true;
                // explorer.exe reports 1 even when it opened the address.
                return process.ExitCode == 0 || OperatingSystem.IsWindows();
            }
        });
    }
}
