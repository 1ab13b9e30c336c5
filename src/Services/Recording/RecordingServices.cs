/*
 * Gathers the test doubles for the ad, dependency, crash, remote configuration, attribution and
 * social services, with the Reply type that several of them share for timing. A double that uses a
 * Reply follows one path: record the call, let ThrowIfAsked throw, then pass the answer to
 * Schedule, which runs it at once, some frames later or never. Tests set the replies and canned
 * values before the call and read the recorded lists and counters afterwards. Waits of one frame
 * or more depend on Frames.NextFrame, so frames must advance before such an answer arrives.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services.Recording;

/// <summary>
/// How a recording double answers a call: after this many frames (0: at once), never (null), or by throwing.
/// A double left unanswered can still be answered by hand.
/// </summary>
public sealed class Reply
{
    /// <summary>
    /// Read once when a call is scheduled, so a change here does not affect an answer already
    /// waiting.
    /// </summary>
    public int? AfterFrames { get; set; }
    /// <summary>
    /// Takes precedence over AfterFrames, as the doubles call ThrowIfAsked before Schedule; it
    /// keeps throwing until set back to null.
    /// </summary>
    public Exception? Throws { get; set; }

    public Reply(int? afterFrames) => AfterFrames = afterFrames;

    /// <summary>
    /// Builds a new instance on each read, so changing one does not alter another.
    /// </summary>
    public static Reply Never => new(null);

    internal void ThrowIfAsked()
    {
        // The doubles that call this are not async methods, so the exception leaves the call
        // itself instead of arriving in a returned task.
        if (Throws != null) throw Throws;
    }

    /// <summary>Runs <paramref name="answer"/> when this reply says so; false when it never answers.</summary>
    internal bool Schedule(Action answer)
    {
        if (AfterFrames is not { } frames) return false;
        // With 0 or less the answer runs inside this call, before the double has returned to its
        // caller, so state the answer needs must be in place first.
        if (frames <= 0) answer();
        else Later(frames, answer);
        return true;
    }

    /// <summary>
    /// Schedule cannot wait for this async void method, so an exception from a delayed answer does
    /// not reach the code that made the call.
    /// </summary>
    private static async void Later(int frames, Action answer)
    {
        // Waits one frame per turn: AfterFrames 2 awaits NextFrame twice and then answers.
        for (var i = 0; i < frames; i++) await Frames.NextFrame();
        answer();
    }
}

/// <summary>Ad mediation double: records calls, raises events when told, and answers initialisation as its reply says.</summary>
public sealed class RecordingAdMediation : IAdMediationService
{
    private Action? _initialized;
    private Action<string, AdInfo>? _bannerPaid;
    private Action<string, AdInfo>? _interstitialPaid;

    /// <summary>The network reports its initialisation a frame after it is asked, unless told otherwise.</summary>
    public Reply InitializeReply { get; } = new(1);

    /// <summary>Every call, in order, as "Name(arguments)".</summary>
    public List<string> Calls { get; } = new();

    public HashSet<string> ReadyInterstitials { get; } = new(StringComparer.Ordinal);
    public List<string> ShownInterstitials { get; } = new();
    public List<Action<string?>> ConsentRequests { get; } = new();

    /// <summary>
    /// Lets a test check that handlers were attached and detached; no handlers gives 0.
    /// </summary>
    public int InitializedSubscribers => _initialized?.GetInvocationList().Length ?? 0;
    public int BannerRevenueSubscribers => _bannerPaid?.GetInvocationList().Length ?? 0;
    public int InterstitialRevenueSubscribers => _interstitialPaid?.GetInvocationList().Length ?? 0;

    public event Action? Initialized { add => _initialized += value; remove => _initialized -= value; }
    public event Action<string, AdInfo>? BannerRevenuePaid { add => _bannerPaid += value; remove => _bannerPaid -= value; }
    public event Action<string, AdInfo>? InterstitialRevenuePaid { add => _interstitialPaid += value; remove => _interstitialPaid -= value; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        Calls.Add("Initialize()");
        InitializeReply.ThrowIfAsked();
        InitializeReply.Schedule(CompleteInitialization);
    }

    /// <summary>Reports the initialisation now.</summary>
    public void CompleteInitialization()
    {
        // Comes before the event, as a handler may check IsInitialized. Calling this method again
        // raises the event again.
        IsInitialized = true;
        _initialized?.Invoke();
    }

    public void RaiseBannerRevenuePaid(AdInfo info) => _bannerPaid?.Invoke(info.AdUnitIdentifier, info);
    public void RaiseInterstitialRevenuePaid(AdInfo info) => _interstitialPaid?.Invoke(info.AdUnitIdentifier, info);

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"CreateBanner({adUnitId}, {position})");
    public void SetBannerBackgroundColor(string adUnitId, Color32 color) =>
        Calls.Add($"SetBannerBackgroundColor({adUnitId}, {color.r}, {color.g}, {color.b}, {color.a})");
    public void ShowBanner(string adUnitId) => Calls.Add($"ShowBanner({adUnitId})");
    public void HideBanner(string adUnitId) => Calls.Add($"HideBanner({adUnitId})");
    public void DestroyBanner(string adUnitId) => Calls.Add($"DestroyBanner({adUnitId})");
    public void LoadInterstitial(string adUnitId) => Calls.Add($"LoadInterstitial({adUnitId})");

    public bool IsInterstitialReady(string adUnitId)
    {
        Calls.Add($"IsInterstitialReady({adUnitId})");
        // Depends only on what the test put in ReadyInterstitials; LoadInterstitial does not add
        // to it.
        return ReadyInterstitials.Contains(adUnitId);
    }

    /// <summary>When set, a show is recorded and then throws this (a network that breaks while showing).</summary>
    public Exception? ThrowOnShow { get; set; }

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add($"ShowInterstitial({adUnitId})");
        if (ThrowOnShow != null) throw ThrowOnShow;
        ShownInterstitials.Add(adUnitId);
    }

    public void ShowConsentFlow(Action<string?> onCompleted)
    {
        Calls.Add("ShowConsentFlow()");
        // Held, not answered: the test picks the stored callback and invokes it with its chosen
        // result.
        ConsentRequests.Add(onCompleted);
    }
}

/// <summary>Dependency check double: answers its status as its reply says.</summary>
public sealed class RecordingDependencyCheck : IDependencyCheckService
{
    private TaskCompletionSource<DependencyStatus>? _pending;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public Reply Reply { get; } = new(0);
    public int Calls { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls++;
        Reply.ThrowIfAsked();
        var tcs = new TaskCompletionSource<DependencyStatus>();
        // Only the latest check is kept for Complete to answer.
        _pending = tcs;
        // The lambda reads Status when it runs, so a delayed check reports the value at that time.
        Reply.Schedule(() => tcs.TrySetResult(Status));
        return tcs.Task;
    }

    /// <summary>Answers a check left pending.</summary>
    public void Complete() => _pending?.TrySetResult(Status);
}

/// <summary>
/// Remembers the switch value only; no handler is attached to the process.
/// </summary>
public sealed class RecordingCrashReporting : ICrashReportingService
{
    public bool ReportUncaughtExceptionsAsFatal { get; set; }
}

/// <summary>
/// Remote configuration double: a fetch "downloads" <see cref="ServerParameters"/> and ends with <see cref="FetchStatus"/>
/// as its reply says; activation copies them into the active values.
/// </summary>
public sealed class RecordingRemoteConfig : IRemoteConfigService
{
    private TaskCompletionSource? _pendingFetch;
    /// <summary>
    /// Holds a copy that is fetched but not yet activated; null when there is none.
    /// </summary>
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
        _pendingFetch = tcs;
        FetchReply.Schedule(CompleteFetch);
        return tcs.Task;
    }

    /// <summary>Ends a fetch left pending, with the current <see cref="FetchStatus"/>.</summary>
    public void CompleteFetch()
    {
        var tcs = _pendingFetch;
        // Makes a repeated or early completion do nothing, so Info and the fetched copy stay as
        // they were.
        if (tcs == null || tcs.Task.IsCompleted) return;
        if (FetchStatus == LastFetchStatus.Success) _fetched = new Dictionary<string, string>(ServerParameters, StringComparer.Ordinal);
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
            var changed = _fetched != null;
            // The copy itself becomes the active set, replacing the old one whole, so keys missing
            // from the fetched copy are gone.
            if (_fetched != null) _active = _fetched;
            _fetched = null;
            tcs.TrySetResult(changed);
        });
        return tcs.Task;
    }
}

/// <summary>
/// Records starts and revenues without writing or sending them.
/// </summary>
public sealed class RecordingAttribution : IAttributionService
{
    public List<AttributionConfig> Starts { get; } = new();
    public List<AdRevenue> Revenues { get; } = new();
    public Exception? ThrowOnStart { get; set; }

    public void Start(AttributionConfig config)
    {
        Starts.Add(config);
        if (ThrowOnStart != null) throw ThrowOnStart;
    }

    public void TrackAdRevenue(AdRevenue revenue) => Revenues.Add(revenue);
}

/// <summary>Social platform double: initialisation completes as its reply says; counts activations.</summary>
public sealed class RecordingSocialPlatform : ISocialPlatformService
{
    public bool IsInitialized { get; set; }
    public Reply InitReply { get; } = new(0);
    public int InitCalls { get; private set; }
    public int ActivateCalls { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        InitReply.ThrowIfAsked();
        // Each call that does not throw hands its own callback to the reply, even when
        // IsInitialized is already true.
        InitReply.Schedule(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    /// <summary>
    /// Counts regardless of IsInitialized, so a test must check the order against initialisation
    /// itself.
    /// </summary>
    public void ActivateApp() => ActivateCalls++;
}
