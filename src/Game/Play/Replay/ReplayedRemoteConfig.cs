using System.Threading.Tasks;
using Services;

namespace Game.Play.Replay;

/// <summary>
/// The remote configuration of a playback: it answers what the recorded run's service answered, in the frame it
/// answered in, so the playback neither reads the source again nor waits on it.
/// </summary>
public sealed class ReplayedRemoteConfig : IRemoteConfigService
{
    private readonly Queue<(int Frame, ReplayInput Answer)> _fetches = new();
    private readonly Queue<(int Frame, ReplayInput Answer)> _activations = new();
    private readonly List<(int Frame, Action Give)> _due = new();
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private int _frame;

    public ReplayedRemoteConfig(ReplayLog log)
    {
        var frame = 0;
        foreach (var run in log.Runs)
        {
            foreach (var input in run.Inputs)
            {
                if (input.Kind == ReplayInput.Kinds.RemoteFetch) _fetches.Enqueue((frame, input));
                else if (input.Kind == ReplayInput.Kinds.RemoteActivate) _activations.Enqueue((frame, input));
            }
            frame += run.Count;
        }
    }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, DateTime.MinValue);
    public IReadOnlyCollection<string> Keys => _active.Keys;
    public string GetString(string key) => _active.TryGetValue(key, out var v) ? v : "";

    /// <summary>The playback reached the start of <paramref name="frame"/>: answers recorded for it are given now.</summary>
    public void FrameStarting(int frame)
    {
        _frame = frame;
        for (var i = 0; i < _due.Count;)
        {
            if (_due[i].Frame > frame)
            {
                i++;
                continue;
            }
            var give = _due[i].Give;
            _due.RemoveAt(i);
            give();
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        // More calls than the recording made: the run has gone its own way; the fetch fails as a dead source would.
        if (!_fetches.TryDequeue(out var next))
        {
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
            return Task.CompletedTask;
        }
        void Give()
        {
            var status = Enum.Parse<LastFetchStatus>(next.Answer.Text);
            Info = new FetchInfo(status, new DateTime((long)next.Answer.Value, DateTimeKind.Utc));
        }
        return Answer(next, Give);
    }

    public Task<bool> ActivateAsync()
    {
        if (!_activations.TryDequeue(out var next)) return Task.FromResult(false);
        bool Give()
        {
            _active = new Dictionary<string, string>(FlatJson.ReadTexts(next.Answer.Text), StringComparer.Ordinal);
            return next.Answer.Id != 0;
        }
        return Answer(next, Give);
    }

    // An answer the recorded service gave at once is given at once; one it gave later waits for its frame.
    private Task Answer((int Frame, ReplayInput Answer) next, Action give)
    {
        if (next.Answer.Flag)
        {
            give();
            return Task.CompletedTask;
        }
        var handed = new TaskCompletionSource();
        _due.Add((next.Frame, () =>
        {
            give();
            handed.SetResult();
        }
        ));
        return handed.Task;
    }

    private Task<bool> Answer((int Frame, ReplayInput Answer) next, Func<bool> give)
    {
        if (next.Answer.Flag) return Task.FromResult(give());
        var handed = new TaskCompletionSource<bool>();
        _due.Add((next.Frame, () => handed.SetResult(give())));
        return handed.Task;
    }
}
