using System.Diagnostics;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Game.Play.Hint;
namespace Game.Play.Replay;

/// <summary>
/// Records a run as it is played: per frame the delta the world stepped with (or that it stood still under an ad),
/// and everything it was given: pointer events and keys as queued, where the pointer rests, the screen size, focus
/// changes, Escape, presses on the ad overlay, the real-time clock as read, and the services' answers, each handed
/// to the world at a frame's start so that the frame is known. Lines reach the file every few seconds of play; a
/// failed write keeps them for the next try and never reaches play.
/// </summary>
public sealed class ReplayRecorder : IInputObserver, IHintRelay
{
    /// <summary>Frames between two writes to the file: a crash loses at most this much of the run.</summary>
    public const int FlushFrames = 240;
    private const int FlushChars = 16 << 10;

    private World _world = null!;
    private readonly AppendFile _file;
    private readonly StringBuilder _chunk = new();
    private readonly StringBuilder _inputs = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Func<bool>> _answers = new();
    private double _now;
    private bool _clockRead;
    private Vector2? _pointerAt;
    private int _screenW, _screenH;
    private bool _inTurn;
    private bool _stepping;
    private bool _runStepped;
    private float _runDelta;
    private int _runCount;
    private bool _finished;

    /// <summary>A recorder for a run into <paramref name="path"/>; it records from <see cref="Begin"/> on.</summary>
    public ReplayRecorder(string path)
    {
        _file = new AppendFile(path, "the replay", static () => DataFolderWrites.Current, rotateBytes: 0);
    }

    /// <summary>
    /// Writes the start state and starts listening to the world: call it once the scene is built, before it wakes,
    /// and make the recorder the session's <see cref="GameSession.Recorder"/>.
    /// </summary>
    public void Begin(World world, ReplayHeader header)
    {
        _world = world;
        _screenW = header.ScreenWidth;
        _screenH = header.ScreenHeight;
        _chunk.Append(ReplayFile.HeaderText(header));
        _world.Clock.RealTimeSource = ReadClock;
        _world.Input.Observer = this;
        Flush();
    }

    public string Path => _file.Path;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    private double ReadClock()
    {
        // Everything in a frame sees the time its frame started at, and the frames that read it say so.
        if (!_clockRead)
        {
            _clockRead = true;
            Add(new ReplayInput { Kind = ReplayInput.Kinds.Clock, Phase = ReplayInput.Phases.Start, Value = _now });
        }
        return _now;
    }

    private void Add(ReplayInput input)
    {
        if (_finished) return;
        // What the game queues for itself during its step (a key's press on a shooter) comes again in the playback's
        // own step: only what reaches the world from outside is the run's input.
        if (_stepping && input.Kind is not (ReplayInput.Kinds.Clock or ReplayInput.Kinds.RemoteFetch or ReplayInput.Kinds.RemoteActivate or ReplayInput.Kinds.Hint)) return;
        (_inTurn && input.Phase == ReplayInput.Phases.Host ? input with { Phase = ReplayInput.Phases.Turn } : input).WriteTo(_inputs);
    }

    void IInputObserver.Pointer(in PointerEvent e) =>
        Add(new ReplayInput { Kind = ReplayInput.Kinds.Pointer, PointerPhase = e.Phase, At = e.ScreenPosition, Id = e.PointerId });

    void IInputObserver.Action(PlayAction action) => Add(new ReplayInput { Kind = ReplayInput.Kinds.Key, Action = action });

    Task<HintAnswer> IHintRelay.Search(HintBoard board, HintSearch search, CancellationToken cancel) =>
        Task.Run(() => search.Find(board, cancel), cancel);

    void IHintRelay.Taken(HintAnswer answer) => Add(ReplayInput.OfHint(answer));

    public void Escape() => Add(new ReplayInput { Kind = ReplayInput.Kinds.Escape });

    public void Focus(bool gained) => Add(new ReplayInput { Kind = ReplayInput.Kinds.Focus, Flag = gained });

    public void OverlayPress(Vector2 at, int width, int height) =>
        Add(new ReplayInput { Kind = ReplayInput.Kinds.Overlay, At = at, Width = width, Height = height });

    public void OverlayKey(PlayAction action) => Add(new ReplayInput { Kind = ReplayInput.Kinds.OverlayKey, Action = action });

    /// <summary>The start of a frame, before the game's own before-step: what the world will read, and the answers that came in.</summary>
    public void FrameStarting()
    {
        if (_world == null) return;
        var at = _world.Input.PointerPosition;
        if (at != _pointerAt)
        {
            _pointerAt = at;
            Add(new ReplayInput { Kind = ReplayInput.Kinds.PointerAt, Phase = ReplayInput.Phases.Start, At = at });
        }
        if (_world.ScreenWidth != _screenW || _world.ScreenHeight != _screenH)
        {
            _screenW = _world.ScreenWidth;
            _screenH = _world.ScreenHeight;
            Add(new ReplayInput { Kind = ReplayInput.Kinds.Screen, Phase = ReplayInput.Phases.Start, Width = _screenW, Height = _screenH });
        }
        _now = _clock.Elapsed.TotalSeconds;
        _clockRead = false;
        for (var i = 0; i < _answers.Count;)
        {
            if (_answers[i]()) _answers.RemoveAt(i);
            else i++;
        }
    }

    public void TurnStarting() => _inTurn = true;
    public void TurnEnded()
    {
        _inTurn = false;
        _stepping = true;
    }

    public void FrameEnded(bool stepped)
    {
        _stepping = false;
        if (_finished || _world == null) return;
        var delta = stepped ? _world.Clock.UnscaledDeltaTime : 0f;
        if (_inputs.Length == 0 && _runCount > 0 && stepped == _runStepped && BitConverter.SingleToInt32Bits(delta) == BitConverter.SingleToInt32Bits(_runDelta))
        {
            _runCount++;
        }
        else
        {
            WriteRun();
            _chunk.Append(_inputs);
            _inputs.Clear();
            _runStepped = stepped;
            _runDelta = delta;
            _runCount = 1;
        }
        Frames++;
        if (Frames % FlushFrames == 0 || _chunk.Length > FlushChars) Flush();
    }

    private void WriteRun()
    {
        if (_runCount == 0) return;
        if (_runStepped) _chunk.Append("f ").Append(ReplayInput.F(_runDelta));
        else _chunk.Append('z');
        if (_runCount > 1) _chunk.Append(' ').Append(_runCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _chunk.Append('\n');
        _runCount = 0;
    }

    /// <summary>Hands what is recorded so far to the file (also from a crash handler); never throws.</summary>
    public void Flush()
    {
        try
        {
            WriteRun();
            if (_chunk.Length > 0)
            {
                _file.AppendLine(_chunk.ToString(0, _chunk.Length - 1));
                _chunk.Clear();
            }
            else _file.TryFlush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DataFolderWrites.Current.Failed("the replay", Path, e);
        }
    }

    /// <summary>Ends the recording with the board's hash, so a playback can tell whether it got to the same place.</summary>
    public void Finish(string boardHash)
    {
        if (_finished) return;
        WriteRun();
        _chunk.Append("end ").Append(Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(boardHash).Append('\n');
        _finished = true;
        Flush();
        if (_world != null) _world.Input.Observer = null;
    }

    /// <summary>
    /// A service's answer as the world gets it: one already there is noted and given at once; one still on its way is
    /// handed over at the start of the first frame after it arrived, on the main thread, and noted with that frame.
    /// </summary>
    public Task<T> Admit<T>(Task<T> answer, Func<T?, bool, ReplayInput> describe)
    {
        if (answer.IsCompleted)
        {
            Add(describe(answer.IsCompletedSuccessfully ? answer.Result : default, true));
            return answer;
        }
        // Completed on the main thread at a frame's start: continuations bound to the main-thread queue are posted
        // there and run in that frame, as they will in the playback.
        var handed = new TaskCompletionSource<T>();
        _answers.Add(() =>
        {
            if (!answer.IsCompleted) return false;
            Add(describe(answer.IsCompletedSuccessfully ? answer.Result : default, false));
            if (answer.IsCompletedSuccessfully) handed.SetResult(answer.Result);
            else if (answer.IsCanceled) handed.SetCanceled();
            else handed.SetException(answer.Exception!.InnerExceptions);
            return true;
        });
        return handed.Task;
    }
}
