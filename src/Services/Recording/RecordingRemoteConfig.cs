/*
 * Models remote values in three stages: ServerParameters as set by the test, a fetched copy, and
 * the active values that GetString and Keys read. FetchAsync moves a copy to the second stage and
 * ActivateAsync promotes it to the third, so a fetch alone changes nothing a reader of values
 * sees. The two replies decide when each task completes.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Services.Recording;

/// <summary>
/// Remote configuration double: a fetch "downloads" <see cref="ServerParameters"/> and ends with <see cref="FetchStatus"/>
/// as its reply says; activation copies them into the active values.
/// </summary>
public sealed class RecordingRemoteConfig : IRemoteConfigService
{
    private TaskCompletionSource? _pendingFetch;
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    public Dictionary<string, string> ServerParameters { get; } = new(StringComparer.Ordinal);
    public LastFetchStatus FetchStatus { get; set; } = LastFetchStatus.Success;
    public DateTime FetchTime { get; set; } = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    public Reply FetchReply { get; } = new(0);
    public Reply ActivateReply { get; } = new(0);

    public List<TimeSpan> FetchCalls { get; } = new();
    public int ActivateCalls { get; private set; }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, DateTime.MinValue);

    public IReadOnlyCollection<string> Keys => _active.Keys;

    public string GetString(string key) => _active.TryGetValue(key, out var v) ? v : "";

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCalls.Add(cacheExpiration);
        FetchReply.ThrowIfAsked();
        var tcs = new TaskCompletionSource();
        // Stored before scheduling, because a reply of 0 frames runs CompleteFetch inside
        // Schedule, and that method looks the task up here.
        _pendingFetch = tcs;
        FetchReply.Schedule(CompleteFetch);
        return tcs.Task;
    }

    /// <summary>Ends a fetch left pending, with the current <see cref="FetchStatus"/>.</summary>
    public void CompleteFetch()
    {
        var tcs = _pendingFetch;
        if (tcs == null || tcs.Task.IsCompleted) return;
        // Copied so that later edits to ServerParameters stay out until the next successful fetch.
        if (FetchStatus == LastFetchStatus.Success) _fetched = new Dictionary<string, string>(ServerParameters, StringComparer.Ordinal);
        // A fetch that does not succeed keeps the previous fetch time, which starts at
        // DateTime.MinValue.
        Info = new FetchInfo(FetchStatus, FetchStatus == LastFetchStatus.Success ? FetchTime : Info.FetchTime);
        tcs.TrySetResult();
    }

    public Task<bool> ActivateAsync()
    {
        ActivateCalls++;
        ActivateReply.ThrowIfAsked();
        var tcs = new TaskCompletionSource<bool>();
        ActivateReply.Schedule(() =>
        {
            // True only when a fetched copy is waiting: one fetch followed by two activations
            // gives true, then false.
            var changed = _fetched != null;
            if (_fetched != null) _active = _fetched;
            _fetched = null;
            tcs.TrySetResult(changed);
        });
        return tcs.Task;
    }
}
