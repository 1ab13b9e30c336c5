using System;
using System.IO;
using System.Reflection;
using System.Security.Cryptography;
using Engine;
using Game.Play.Replay;
using Game.Play.Session;
using Services;
using Services.Local;

namespace Desktop;

/// <summary>
/// The replay every run leaves in the data folder (the last few are kept): named before the scene is built, written
/// from when it is built and the run plays, finished with the board's hash when the run ends. A crash report names it, and a crash writes out
/// what it holds first.
/// </summary>
public sealed class RunRecording : IDisposable
{
    private readonly ReplayRecorder _recorder;
    private readonly string _assets;
    private readonly string? _levelFile;
    private readonly bool _window;
    private readonly UnhandledExceptionEventHandler _onCrash;
    private string? _replayParent;

    private RunRecording(ReplayRecorder recorder, string assets, string? levelFile, bool window)
    {
        _recorder = recorder;
        _assets = assets;
        _levelFile = levelFile;
        _window = window;
        // Registered before the crash reporter's own handler, so the replay is on disk when the report names it.
        _onCrash = (_, _) => _recorder.Flush();
        AppDomain.CurrentDomain.UnhandledException += _onCrash;
    }

    public string Path => _recorder.Path;

    /// <summary>The recording for a run in <paramref name="world"/>; null (after one notice) when the data folder takes no replay.</summary>
    public static RunRecording? Create(World world, string assets, string? levelFile, bool window)
    {
        if (world.StateDirectory == null) return null;
        string path;
        try
        {
            // Only named now: the file is written once the run plays, so a start that fails leaves no empty replay.
            path = ReplayFolder.NewName(world.StateDirectory, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Writes.Failed("the replay", System.IO.Path.Combine(world.StateDirectory, ReplayFolder.Name), e);
            return null;
        }
        return new RunRecording(new ReplayRecorder(path), assets, levelFile, window) { _replayParent = world.StateDirectory };
    }

    /// <summary>The desktop services with the remote configuration's answers recorded and the crash report naming this replay.</summary>
    public ServiceSet Adapt(ServiceSet services)
    {
        if (services.CrashReporting is LocalCrashReporting crash) crash.Replay = Path;
        return services with { RemoteConfig = new RecordedRemoteConfig(services.RemoteConfig, _recorder) };
    }

    /// <summary>Starts recording the built scene's run from the stored values, seed and screen it starts with.</summary>
    public void Begin(GameSession session, int seed)
    {
        _recorder.Begin(session.World, ReplayHeader.Of(session.World, seed, _assets, _levelFile,
            _levelFile == null ? null : FileHash(_levelFile), BuildVersion, _window));
        session.Recorder = _recorder;
        // The older replays go only once this run's own is on disk: failed starts never push out a real run.
        if (_replayParent != null && File.Exists(Path)) ReplayFolder.Prune(_replayParent);
    }

    /// <summary>The run ended: its board hash is printed and closes the replay.</summary>
    public static string Finish(World world, RunRecording? recording)
    {
        var hash = BoardHash.Of(world);
        world.Log.Info($"board hash {hash}");
        if (recording != null)
        {
            recording._recorder.Finish(hash);
            world.Log.Info($"[Replay] {recording._recorder.Frames} frames recorded in {recording.Path}");
        }
        return hash;
    }

    public static string BuildVersion =>
        typeof(RunRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunRecording).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>A short content hash of a file, to tell a changed level file; null when it cannot be read.</summary>
    public static string? FileHash(string path)
    {
        try
        {
            return Convert.ToHexStringLower(SHA256.HashData(OutsideFile.ReadAllBytes(path)))[..16];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or TimeoutException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= _onCrash;
        _recorder.Flush();
    }
}
