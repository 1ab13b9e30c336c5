using System;
using System.Diagnostics;
using System.IO;

namespace TestSupport;

/// <summary>
/// A small tmpfs of its own: a data folder that fills up, or one remounted read-only. Root alone cannot make a
/// folder unwritable with permissions, so the tests that need one mount it; where mounting is not allowed they skip.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    public Tmpfs(int kilobytes = 64)
    {
        Path = Directory.CreateTempSubdirectory("chroma-tmpfs-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path))
            throw new InvalidOperationException("mount failed: " + _lastError);
    }

    public string Path { get; }

    /// <summary>Fills every free byte, so the next write fails for lack of space.</summary>
    public void Fill()
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void ReadOnly(bool on) => Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }

    private static string? _lastError;

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _lastError = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _lastError = e.Message;
            return false;
        }
    }

    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        try
        {
            using var probe = new Tmpfs(16);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "cannot mount a small tmpfs here (needs root or CAP_SYS_ADMIN): " + e.Message.Trim();
        }
    });

    public static string? UnavailableReason => Unavailable.Value;
}
