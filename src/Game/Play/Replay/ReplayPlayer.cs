using System.Threading;
using System.Threading.Tasks;
using Game.Play.Hint;
using Game.Play.Session;
namespace Game.Play.Replay;

/// <summary>
/// Plays a recorded run back: the host asks it for each frame's delta, and the session lets it give the world, at
/// the same points of the frame as in the recording, what the world was given then. It notes the first frame where
/// the playback goes another way than the recording (stepping where the recording stood still under an ad).
/// </summary>
public sealed class ReplayPlayer : IHintRelay
{
    // The hint the recording took in this frame, and the search the game is waiting on.
    private HintAnswer? _hintNow;
    private TaskCompletionSource<HintAnswer>? _hintWaiting;

    private readonly ReplayLog _log;
    private readonly ReplayedRemoteConfig? _remote;
    private GameSession? _session;
    private World? _world;
    private int _run;
    private int _inRun;
    private double _now;

    public ReplayPlayer(ReplayLog log, ReplayedRemoteConfig? remote = null)
    {
        _log = log;
        _remote = remote;
    }

    public ReplayLog Log => _log;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Done => _run >= _log.Runs.Count;

    /// <summary>The delta of the next frame to play.</summary>
    public float NextDelta => Done ? 0f : _log.Runs[_run].Delta;

    /// <summary>Where and how the playback first went its own way; null while it follows the recording.</summary>
    public string? Divergence { get; private set; }

    /// <summary>The stored values and screen the recorded run started from, into a world not yet built.</summary>
    public void ApplyStartState(World world)
    {
        foreach (var (key, value) in _log.Header.Prefs) world.Prefs.SetInt(key, value);
        world.ScreenWidth = _log.Header.ScreenWidth;
        world.ScreenHeight = _log.Header.ScreenHeight;
        // Real time as the recorded frames read it: waits on outside services end where they ended.
        world.Clock.RealTimeSource = () => _now;
    }

    /// <summary>Makes the session's frames follow the recording from now on.</summary>
    public void Attach(GameSession session)
    {
        _session = session;
        _world = session.World;
        session.Player = this;
    }

    private ReplayRun? FirstFrameOfRun => !Done && _inRun == 0 ? _log.Runs[_run] : null;

    public void FrameStarting()
    {
        if (FirstFrameOfRun is { } run)
        {
            Apply(run, ReplayInput.Phases.Host);
            Apply(run, ReplayInput.Phases.Start);
        }
        _remote?.FrameStarting(Frame);
    }

    public void TurnStarting()
    {
        if (FirstFrameOfRun is { } run) Apply(run, ReplayInput.Phases.Turn);
    }

    public void FrameEnded(bool stepped)
    {
        _hintNow = null;
        if (Done) return;
        var run = _log.Runs[_run];
        if (stepped != run.Stepped && Divergence == null)
            Divergence = run.Stepped
                ? $"frame {Frame}: the playback stood still (a full-screen ad) where the recording played on"
                : $"frame {Frame}: the playback played on where the recording stood still under a full-screen ad";
        Frame++;
        if (++_inRun < run.Count) return;
        _run++;
        _inRun = 0;
    }

    /// <summary>No search in a playback: the game gets the answer the recording took, in the frame it took it.</summary>
    Task<HintAnswer> IHintRelay.Search(HintBoard board, HintSearch search, CancellationToken cancel)
    {
        // Kept apart: an answer already read this frame is given at once, and the wait is then over.
        var waiting = _hintWaiting = new TaskCompletionSource<HintAnswer>();
        GiveHint();
        return waiting.Task;
    }

    void IHintRelay.Taken(HintAnswer answer) { }

    private void GiveHint()
    {
        if (_hintNow == null || _hintWaiting == null) return;
        _hintWaiting.SetResult(_hintNow);
        _hintWaiting = null;
        _hintNow = null;
    }

    private void Apply(ReplayRun run, ReplayInput.Phases phase)
    {
        var world = _world!;
        foreach (var input in run.Inputs)
        {
            if (input.Phase != phase) continue;
            switch (input.Kind)
            {
                case ReplayInput.Kinds.Pointer:
                    world.Input.Enqueue(new PointerEvent(input.PointerPhase, input.At!.Value, input.Id));
                    break;
                case ReplayInput.Kinds.Key:
                    world.Input.Actions.Enqueue(input.Action);
                    break;
                case ReplayInput.Kinds.PointerAt:
                    world.Input.PointerPosition = input.At;
                    break;
                case ReplayInput.Kinds.Screen:
                    world.ScreenWidth = input.Width;
                    world.ScreenHeight = input.Height;
                    break;
                case ReplayInput.Kinds.Focus:
                    if (input.Flag) _session!.FocusGained();
                    else _session!.FocusLost();
                    break;
                case ReplayInput.Kinds.Escape:
                    _session!.Escape();
                    break;
                case ReplayInput.Kinds.Overlay:
                    _session!.OverlayPress(input.At!.Value, input.Width, input.Height);
                    break;
                case ReplayInput.Kinds.OverlayKey:
                    _session!.OverlayKey(input.Action);
                    break;
                case ReplayInput.Kinds.Clock:
                    _now = input.Value;
                    break;
                case ReplayInput.Kinds.Hint:
                    _hintNow = input.ToHint();
                    GiveHint();
                    break;
            }
        }
    }
}
