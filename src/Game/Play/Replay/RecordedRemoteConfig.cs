using System.Threading.Tasks;
using Services;

namespace Game.Play.Replay;

/// <summary>
/// The remote configuration of a recorded run: the real service, with each answer handed to the world at a frame's
/// start and written into the replay (the fetch's status and time, the values an activation made current).
/// </summary>
public sealed class RecordedRemoteConfig : IRemoteConfigService
{
    private readonly IRemoteConfigService _inner;
    private readonly ReplayRecorder _recorder;

    public RecordedRemoteConfig(IRemoteConfigService inner, ReplayRecorder recorder)
    {
        _inner = inner;
        _recorder = recorder;
    }

    public FetchInfo Info => _inner.Info;
    public IReadOnlyCollection<string> Keys => _inner.Keys;
    public string GetString(string key) => _inner.GetString(key);

    public Task FetchAsync(TimeSpan cacheExpiration) =>
        _recorder.Admit(Done(_inner.FetchAsync(cacheExpiration)), (_, now) => new ReplayInput
        {
            Kind = ReplayInput.Kinds.RemoteFetch,
            Phase = ReplayInput.Phases.Start,
            Flag = now,
            Text = _inner.Info.LastFetchStatus.ToString(),
            Value = _inner.Info.FetchTime.Ticks,
        });

    public Task<bool> ActivateAsync() =>
        _recorder.Admit(_inner.ActivateAsync(), (changed, now) => new ReplayInput
        {
            Kind = ReplayInput.Kinds.RemoteActivate,
            Phase = ReplayInput.Phases.Start,
            Flag = now,
            Id = changed ? 1 : 0,
            Text = FlatJson.Texts(Values(_inner)),
        });

    internal static SortedDictionary<string, string> Values(IRemoteConfigService service)
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in service.Keys) values[key] = service.GetString(key);
        return values;
    }

    // A finished fetch stays finished, so an answer from the cache is still given at once.
    private static async Task<bool> Done(Task fetch)
    {
        await fetch.ConfigureAwait(false);
        return true;
    }
}
