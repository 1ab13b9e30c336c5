/*
 * Simulates an ad service with in-memory state and timers: banners and interstitials are keyed by
 * ad unit id, and what should be drawn is written to Overlay, whose buttons call back into this
 * class. Until Initialize has completed its delay, banner and load requests are only remembered,
 * while a consent request is refused. An interstitial goes from loading to loaded to open, and
 * showing it uses up the load. Banner and interstitial impressions share one counter and reach the
 * revenue events through a timer.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Services.Local;

namespace Services.Ads;

/// <summary>
/// The ad network on the desktop: a labelled house banner at the bottom of the window and house interstitials
/// the player closes, with initialisation and load delays and a paid impression (with a revenue figure) per show.
/// </summary>
public sealed class LocalAdNetwork : IAdMediationService
{
    private sealed class BannerState
    {
        public BannerPosition Position;
        public Color32 Background;
        /// <summary>
        /// What the game asked for; it can be true before initialisation, while nothing is drawn
        /// yet.
        /// </summary>
        public bool Shown;
    }

    private readonly LocalAdNetworkOptions _options;
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// An id stays here while it waits for initialisation and during the load delay, so a repeated
    /// request is dropped.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly List<Action<string?>> _consentCallbacks = new();
    private bool _initializing;
    private int _impressionCount;
    private string? _openInterstitialId;

    public LocalAdNetwork(LocalAdNetworkOptions? options = null)
    {
        _options = options ?? new LocalAdNetworkOptions();
        Overlay = new AdOverlay(this);
    }

    public AdOverlay Overlay { get; }

    public event Action? Initialized;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // A second call, during the delay or after it, does nothing.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        FrameTimers.After(_options.InitializeDelaySeconds, () =>
        {
            // Set before Initialized is raised, so its handlers already see the network as ready.
            IsInitialized = true;
            _initializing = false;
            Initialized?.Invoke();
            foreach (var id in _loading) StartLoad(id);
            foreach (var (id, banner) in _banners)
                if (banner.Shown) BannerAppeared(id);
            RefreshBanner();
        });
    }

    // ---------------- banner ----------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // A known id keeps its first position, its colour and its shown state.
        if (_banners.ContainsKey(adUnitId)) return;
        _banners[adUnitId] = new BannerState { Position = position };
    }

    public void SetBannerBackgroundColor(string adUnitId, Color32 color)
    {
        if (_banners.TryGetValue(adUnitId, out var b)) b.Background = color;
        RefreshBanner();
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b) || b.Shown) return;
        b.Shown = true;
        if (IsInitialized) BannerAppeared(adUnitId);
        RefreshBanner();
    }

    public void HideBanner(string adUnitId)
    {
        // The entry stays, so position and colour survive until the banner is shown again.
        if (_banners.TryGetValue(adUnitId, out var b)) b.Shown = false;
        RefreshBanner();
    }

    public void DestroyBanner(string adUnitId)
    {
        _banners.Remove(adUnitId);
        RefreshBanner();
    }

    /// <summary>
    /// Counts one impression and schedules the next through RefreshImpression, which calls back
    /// here. With the default options a banner shown for 65 seconds is counted at 0, 30 and 60
    /// seconds: three impressions, 0.0012 in revenue.
    /// </summary>
    private void BannerAppeared(string adUnitId)
    {
        RaiseImpression(adUnitId, "BANNER", _options.BannerRevenue, banner: true);
        FrameTimers.After(_options.BannerRefreshSeconds, () => RefreshImpression(adUnitId));
    }

    private void RefreshImpression(string adUnitId)
    {
        // The chain of refreshes ends here when the timer finds the banner hidden or destroyed.
        if (!_banners.TryGetValue(adUnitId, out var b) || !b.Shown) return;
        BannerAppeared(adUnitId);
    }

    /// <summary>
    /// Recomputes the overlay's banner from the whole dictionary, so a change to an entry or to
    /// IsInitialized shows only after this call. If several bottom-centre banners are shown, the
    /// last one enumerated supplies the background.
    /// </summary>
    private void RefreshBanner()
    {
        string? visibleId = null;
        foreach (var (id, b) in _banners)
        {
            if (!b.Shown || b.Position != BannerPosition.BottomCenter) continue;
            visibleId = id;
            Overlay.BannerBackground = b.Background;
        }
        Overlay.BannerVisible = IsInitialized && visibleId != null;
        Overlay.BannerLabel = visibleId == null ? "" : "AD  ·  Chroma Lane: new levels every week!";
    }

    // ---------------- interstitial ----------------

    public void LoadInterstitial(string adUnitId)
    {
        // Add returns false for an id that is already loading, so this condition both tests and
        // registers the request.
        if (_loaded.Contains(adUnitId) || !_loading.Add(adUnitId)) return;
        // Before initialisation the request waits; initialisation starts it.
        if (IsInitialized) StartLoad(adUnitId);
    }

    private void StartLoad(string adUnitId) =>
        FrameTimers.After(_options.InterstitialLoadDelaySeconds, () =>
        {
            _loading.Remove(adUnitId);
            _loaded.Add(adUnitId);
        });

    public bool IsInterstitialReady(string adUnitId) => _loaded.Contains(adUnitId);

    /// <summary>
    /// The screen check comes before the removal, so a show refused because something is open
    /// leaves the ad loaded. A successful show takes the id out of the set, and LoadInterstitial
    /// must run again before the next one.
    /// </summary>
    public void ShowInterstitial(string adUnitId)
    {
        // Nothing loaded, or one already on screen: nothing is shown and nothing fails.
        if (Overlay.IsShowingFullscreen || !_loaded.Remove(adUnitId)) return;
        _openInterstitialId = adUnitId;
        Overlay.InterstitialOpen = true;
        Overlay.InterstitialTitle = "AD  ·  Chroma Lane Deluxe: twice the lanes, twice the colours";
        RaiseImpression(adUnitId, "INTER", _options.InterstitialRevenue, banner: false);
    }

    internal void CloseInterstitial()
    {
        Overlay.InterstitialOpen = false;
        _openInterstitialId = null;
    }

    /// <summary>The unit of the interstitial on screen, if any.</summary>
    public string? OpenInterstitialAdUnitId => _openInterstitialId;

    private void RaiseImpression(string adUnitId, string format, double revenue, bool banner)
    {
        _impressionCount++;
        // If a banner's impression comes first and an interstitial's second, their placements are
        // house-1 and house-2.
        var placement = string.Create(CultureInfo.InvariantCulture, $"house-{_impressionCount}");
        var info = new AdInfo(adUnitId, format, _options.NetworkName, placement, revenue);
        // Reported after the call that caused it, as a real network does, and on the main thread.
        FrameTimers.After(0, () =>
        {
            if (banner) BannerRevenuePaid?.Invoke(adUnitId, info);
            else InterstitialRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    // ---------------- consent ----------------

    public void ShowConsentFlow(Action<string?> onCompleted)
    {
        // A refusal calls back at once with a reason; an accepted request hears nothing until
        // AnswerConsent.
        if (!IsInitialized)
        {
            onCompleted("The ad network is not initialised yet.");
            return;
        }
        // Together with the check in ShowInterstitial, this keeps the ad and the dialog from being
        // open at the same time.
        if (Overlay.InterstitialOpen)
        {
            onCompleted("An ad is on screen.");
            return;
        }
        // Requests made while the dialog is already open join the list, and one answer completes
        // them together.
        _consentCallbacks.Add(onCompleted);
        Overlay.ConsentOpen = true;
    }

    /// <summary>Stored value holding the player's consent answer (1 granted, 0 declined).</summary>
    public const string ConsentKey = "AdConsent";

    private bool? _consent;

    /// <summary>The answer of this run, else the one stored by an earlier run.</summary>
    internal bool? ConsentGranted
    {
        get
        {
            if (_consent != null) return _consent;
            // With no current world or no stored key the result is null; a stored 1 gives true and
            // any other number false.
            var store = World.Current?.Prefs;
            return store != null && store.HasKey(ConsentKey) ? store.GetInt(ConsentKey) == 1 : null;
        }
    }

    internal void AnswerConsent(bool granted)
    {
        if (!Overlay.ConsentOpen) return;
        Overlay.ConsentOpen = false;
        _consent = granted;
        // Without a current world the answer lives only in _consent and is not stored for later
        // runs.
        World.Current?.Prefs.SetInt(ConsentKey, granted ? 1 : 0);
        // Copied and cleared before the calls, so a callback can start the consent flow again
        // without disturbing this loop. Null tells it that the flow completed, whether the player
        // accepted or declined.
        var callbacks = _consentCallbacks.ToArray();
        _consentCallbacks.Clear();
        foreach (var cb in callbacks) cb(null);
    }
}
