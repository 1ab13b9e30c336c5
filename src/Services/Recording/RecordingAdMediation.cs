/*
 * Stands in for an ad network in tests without loading or showing any ad. Calls into the service
 * are appended to one list of text entries, so their order across methods can be checked. Answers
 * come from the test: InitializeReply decides when initialisation completes, ReadyInterstitials
 * decides what counts as ready, and the Raise methods fire revenue events. Consent callbacks are
 * only stored, so the test must invoke them itself.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Services.Recording;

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

    /// <summary>
    /// Filled by the test; showing an interstitial does not take its id out, so it stays ready
    /// until removed here.
    /// </summary>
    public HashSet<string> ReadyInterstitials { get; } = new(StringComparer.Ordinal);
    public List<string> ShownInterstitials { get; } = new();
    public List<Action<string?>> ConsentRequests { get; } = new();

    /// <summary>
    /// The delegate is null once the last handler is removed, which gives 0; a handler added twice
    /// counts as 2.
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
        // Runs after the call is recorded, so an initialisation made to throw still appears in
        // Calls.
        InitializeReply.ThrowIfAsked();
        InitializeReply.Schedule(CompleteInitialization);
    }

    /// <summary>Reports the initialisation now.</summary>
    public void CompleteInitialization()
    {
        // Set before the event so that handlers already read IsInitialized as true.
        IsInitialized = true;
        _initialized?.Invoke();
    }

    /// <summary>
    /// The unit id passed to handlers is taken from the info itself, so the two arguments agree.
    /// </summary>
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
        return ReadyInterstitials.Contains(adUnitId);
    }

    /// <summary>When set, a show is recorded and then throws this (a network that breaks while showing).</summary>
    public Exception? ThrowOnShow { get; set; }

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add($"ShowInterstitial({adUnitId})");
        // Leaves an entry in Calls but none in ShownInterstitials, which holds only shows that did
        // not throw.
        if (ThrowOnShow != null) throw ThrowOnShow;
        ShownInterstitials.Add(adUnitId);
    }

    public void ShowConsentFlow(Action<string?> onCompleted)
    {
        Calls.Add("ShowConsentFlow()");
        ConsentRequests.Add(onCompleted);
    }
}
