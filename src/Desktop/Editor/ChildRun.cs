using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Desktop.Editor;

/// <summary>
/// This same program run as a child with a scratch folder of its own, for the editor's searches (prove, draft): the
/// game's scene lives in process-wide statics, so a search cannot share the editor's process, and a child can be
/// stopped the moment the designer cancels or edits. Its output lines are gathered as they come.
/// </summary>
internal sealed class ChildRun : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Func<string, string> _reword;

    /// <summary>A fresh folder outside the assets folder: the editor writes nowhere there but the level it was given.</summary>
    public string Folder { get; }

    /// <param name="arguments">Given the scratch folder, the program's arguments.</param>
    /// <param name="reword">Rewrites a line as it arrives (a scratch path to the name the designer knows).</param>
    public ChildRun(string purpose, Func<string, IEnumerable<string>> arguments, Func<string, string>? reword = null, Action<string>? prepare = null)
    {
        _reword = reword ?? (l => l);
        Folder = Path.Combine(Path.GetTempPath(), $"chroma-lane-{purpose}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
        prepare?.Invoke(Folder);
        var psi = SelfStart();
        foreach (var a in arguments(Folder)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>This same program, however it was started (the apphost, or dotnet and the assembly).</summary>
    internal static ProcessStartInfo SelfStart()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ChromaLane.dll"));
        return psi;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        line = _reword(line);
        lock (_lines) _lines.Add(line);
    }

    public double Seconds => _clock.Elapsed.TotalSeconds;

    public bool Finished => _process.HasExited;

    /// <summary>The exit code and every line, once the child has finished (and its output has all been read).</summary>
    public (int ExitCode, List<string> Lines) Result()
    {
        _process.WaitForExit();
        lock (_lines) return (_process.ExitCode, new List<string>(_lines));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It finished meanwhile.
        }
        _process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
