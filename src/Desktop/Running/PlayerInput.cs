/*
 * Runs a live game and records it: Prepare creates the recording, AdaptServices passes the
 * services through it, Attach begins it with the seed, and Finish closes it and takes the board
 * hash. Prepare must come first, because the later steps silently skip a null recording.
 */
using Engine;
using Game.Play.Autoplay;
using Game.Play.Session;
using Services;

namespace Desktop;

/// <summary>The player's own run (or the built-in player's, with --autoplay), recorded into the data folder's replays.</summary>
public sealed class PlayerInput : IRunInput
{
    private readonly Options _options;
    private readonly string _assets;
    private readonly int _seed;
    private readonly bool _window;
    private RunRecording? _recording;
    private Autoplayer? _autoplayer;

    public PlayerInput(Options options, string assets, int seed, bool window)
    {
        _options = options;
        _assets = assets;
        _seed = seed;
        _window = window;
    }

    public bool FromPlayer => true;

    public void Prepare(World world) => _recording = RunRecording.Create(world, _assets, _options.LevelFile, _window);

    public ServiceSet AdaptServices(ServiceSet services) => _recording?.Adapt(services) ?? services;

    public void WindowOpened(World world) { }

    public void Attach(GameSession session)
    {
        // PressDelay counts only together with AutoplayHint; without that option null is passed,
        // even if a delay was given.
        if (_options.Autoplay) _autoplayer = session.StartAutoplay(_options.AutoplayHint ? (float)(_options.PressDelay ?? Game.Play.Hint.HintSearch.DefaultPressDelay) : null);
        _recording?.Begin(session, _seed);
    }

    /// <summary>
    /// Leaves StopRule.Limit to decide: 600 frames asked gives 600, and 0 gives int.MaxValue.
    /// </summary>
    public int FrameLimit => int.MaxValue;

    public bool Done => false;

    public float? NextDelta => null;

    public int Finish(World world)
    {
        var measured = GameRunner.Measured(_options);
        if (_autoplayer != null) GameRunner.Report(world, _options, $"[Autoplay] {_autoplayer.Summary}", measured);
        // Runs even when nothing is measured, since it also finishes the recording.
        var hash = RunRecording.Finish(world, _recording);
        if (measured && !_options.Verbose) GameConsole.WriteLine($"board hash {hash}");
        return ExitCodes.Ok;
    }

    public void Dispose() => _recording?.Dispose();
}
