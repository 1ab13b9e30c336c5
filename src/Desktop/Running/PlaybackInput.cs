using System;
using Engine;
using Game.Play.Replay;
using Game.Play.Session;
using Services;

namespace Desktop;

/// <summary>A recorded run played back: its start state, its inputs frame by frame, its remote configuration's answers.</summary>
public sealed class PlaybackInput : IRunInput
{
    private readonly ReplayPlayer _player;
    private readonly ReplayedRemoteConfig _remote;
    private readonly string _file;
    private readonly bool _verbose;

    public PlaybackInput(ReplayLog log, string file, bool verbose)
    {
        _verbose = verbose;
        _remote = new ReplayedRemoteConfig(log);
        _player = new ReplayPlayer(log, _remote);
        _file = file;
    }

    public bool FromPlayer => false;

    public void Prepare(World world) => _player.ApplyStartState(world);

    public ServiceSet AdaptServices(ServiceSet services) => services with { RemoteConfig = _remote };

    // The world sees the screen the recording saw, whatever size the window came up at.
    public void WindowOpened(World world) => _player.ApplyStartState(world);

    public void Attach(GameSession session) => _player.Attach(session);

    public int FrameLimit => _player.Log.FrameCount;

    public bool Done => _player.Done;

    public float? NextDelta => _player.NextDelta;

    public int Finish(World world)
    {
        // A playback is asked for its result: the hash and the verdict are printed whatever the log shows.
        void Result(string line) => GameRunner.Report(world, new Options { Verbose = _verbose }, line, asked: true);
        var hash = RunRecording.Finish(world, null);
        if (!_verbose) GameConsole.WriteLine($"board hash {hash}");
        var recorded = _player.Log.EndHash;
        if (!_player.Done)
        {
            Result($"[Replay] stopped after {_player.Frame} of {_player.Log.FrameCount} frames");
            return ExitCodes.Ok;
        }
        if (recorded == null)
        {
            Result($"[Replay] {_player.Frame} frames played; the recording has no end to compare with (its run did not finish)");
            return ExitCodes.Ok;
        }
        if (recorded == hash)
        {
            Result($"[Replay] {_player.Frame} frames played; the board is as the recording left it");
            return ExitCodes.Ok;
        }
        Console.Error.WriteLine($"ChromaLane: --replay: {_file}: the playback ended with board hash {hash}, the recording with {recorded}"
                                + (_player.Divergence != null ? $"; it first went another way at {_player.Divergence}" : ""));
        return ExitCodes.ReplayDiffers;
    }

    public void Dispose() { }
}
