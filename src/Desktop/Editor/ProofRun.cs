using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Engine;
using Game.Editor;

namespace Desktop.Editor;

/// <summary>
/// Proves the edited level with the validator of --validate-levels, in a process of its own: the game's scene lives
/// in process-wide statics, so a search cannot share this process with anything else that plays, and a process can
/// be stopped the moment the designer cancels or edits. Its output is what --validate-levels prints for the level.
/// </summary>
public sealed class ProofRun : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _folder;
    private readonly string _file;
    private readonly string _name;

    /// <summary>The level's revision when the proof started; a newer one makes it stale.</summary>
    public int Revision { get; }

    public ProofRun(string assets, string levelText, string levelName, int revision)
    {
        Revision = revision;
        _name = levelName;
        // Outside the assets folder: the editor writes nowhere there but the level it was given.
        _folder = Path.Combine(Path.GetTempPath(), $"chroma-lane-proof-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, levelName);
        GuardedFile.WriteAtomic(_file, System.Text.Encoding.UTF8.GetBytes(levelText));
        var psi = SelfStart();
        foreach (var a in new[] { "--validate-levels", "--level", _file, "--assets", assets }) psi.ArgumentList.Add(a);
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
        // The designer knows the level by its own name, not the copy's path.
        line = line.Replace(_file, _name, StringComparison.Ordinal);
        lock (_lines) _lines.Add(line);
    }

    public double Seconds => _clock.Elapsed.TotalSeconds;

    public bool Finished => _process.HasExited;

    /// <summary>The result lines (what the level did, and why not); empty until the proof has finished.</summary>
    public IReadOnlyList<string> Answer()
    {
        if (!Finished) return Array.Empty<string>();
        _process.WaitForExit();
        lock (_lines)
            // The level's own line and what is indented under it, and any problem; not the run's totals.
            return _lines.Where(l => l.StartsWith(_name + ":", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal)
                                     || l.StartsWith("problem: ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The won line's measures ("presses 12 game 7.8 s"), for placing the level on the shipped curve.</summary>
    public static (int Presses, double Seconds)? Measures(IReadOnlyList<string> answer)
    {
        foreach (var line in answer)
        {
            var at = line.IndexOf(": won presses ", StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[(at + ": won presses ".Length)..].Split(' ');
            if (parts.Length > 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var presses)
                && double.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
                return (presses, seconds);
        }
        return null;
    }

    /// <summary>The row the shipped difficulty table would give the level.</summary>
    public static string TableRow(IReadOnlyList<string> answer, LevelSummary summary, float speed)
    {
        var m = Measures(answer);
        var line = answer.FirstOrDefault(l => l.Contains(" presses ", StringComparison.Ordinal)) ?? "";
        string Careless(string who) => line.Contains($"careless {who} wins", StringComparison.Ordinal) ? "wins"
            : line.Contains($"careless {who} loses", StringComparison.Ordinal) ? "loses" : "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| speed {speed:0.##} | shooters {summary.TotalPlayerUnitCount} | targets {summary.TotalEnemyCount} | presses {(m == null ? "not won" : m.Value.Presses.ToString(System.Globalization.CultureInfo.InvariantCulture))} | game s {(m == null ? "" : m.Value.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))} | careless first {Careless("first")} | careless random {Careless("random")} |");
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
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
