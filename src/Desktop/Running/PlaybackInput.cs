using System;
using Engine;
using Game.Play;
using Game.Play.Replay;
using Services;

namespace Desktop;

/// <summary>A recorded run played back: its start state, its inputs frame by frame, its remote configuration's answers.</summary>
public sealed class PlaybackInput : IRunInput
{
    private readonly ReplayPlayer _player;
    private readonly ReplayedRemoteConfig _remote;
    private readonly string _file;

    public PlaybackInput(ReplayLog log, string file)
    {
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
        var hash = RunRecording.Finish(world, null);
        var recorded = _player.Log.EndHash;
        if (!_player.Done)
        {
            world.Log.Info($"[Replay] stopped after {_player.Frame} of {_player.Log.FrameCount} frames");
            return ExitCodes.Ok;
        }
        if (recorded == null)
        {
            world.Log.Info($"[Replay] {_player.Frame} frames played; the recording has no end to compare with (its run did not finish)");
            return ExitCodes.Ok;
        }
        if (recorded == hash)
        {
            world.Log.Info($"[Replay] {_player.Frame} frames played; the board is as the recording left it");
            return ExitCodes.Ok;
        }
        Console.Error.WriteLine($"ChromaLane: --replay: {_file}: the playback ended with board hash {hash}, the recording with {recorded}"
                                + (_player.Divergence != null ? $"; it first went another way at {_player.Divergence}" : ""));
        return ExitCodes.ReplayDiffers;
    }

    public void Dispose() { }
}
