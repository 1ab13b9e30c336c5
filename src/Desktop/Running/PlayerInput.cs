using Engine;
using Game.Play;
using Services;

namespace Desktop;

/// <summary>The player's own run (or the built-in player's, with --autoplay), recorded into the data folder's replays.</summary>
public sealed class PlayerInput : IRunInput
{
    private readonly string _assets;
    private readonly string? _levelFile;
    private readonly int _seed;
    private readonly bool _autoplay;
    private readonly bool _window;
    private RunRecording? _recording;
    private Autoplayer? _autoplayer;

    public PlayerInput(string assets, string? levelFile, int seed, bool autoplay, bool window)
    {
        _assets = assets;
        _levelFile = levelFile;
        _seed = seed;
        _autoplay = autoplay;
        _window = window;
    }

    public bool FromPlayer => true;

    public void Prepare(World world) => _recording = RunRecording.Create(world, _assets, _levelFile, _window);

    public ServiceSet AdaptServices(ServiceSet services) => _recording?.Adapt(services) ?? services;

    public void WindowOpened(World world) { }

    public void Attach(GameSession session)
    {
        if (_autoplay) _autoplayer = session.StartAutoplay();
        _recording?.Begin(session, _seed);
    }

    public int FrameLimit => int.MaxValue;

    public bool Done => false;

    public float? NextDelta => null;

    public int Finish(World world)
    {
        if (_autoplayer != null && !_window) world.Log.Info($"[Autoplay] {_autoplayer.Summary}");
        RunRecording.Finish(world, _recording);
        return ExitCodes.Ok;
    }

    public void Dispose() => _recording?.Dispose();
}
