using System.Linq;
using Engine;
using Game.KorvaneSDK;
using Game.KorvaneSDK.Firebase;
using Services;
using Xunit;

namespace Game.Tests.Services;

public class AdsManagerTests
{
    /// <summary>
    /// The rows with malformed, empty or fractional settings expect --Ss for levels 1 to 4, the
    /// same pattern these two values give, so they also state the fallback cadence.
    /// </summary>
    private const string Defaults = "{\"first_interstitial_level\": 3, \"interstitial_interval\": 1}";

    /// <summary>
    /// One decision per entry of <paramref name="levels"/> (the stored level index at the call) and of <paramref name="ready"/>
    /// (y: an interstitial is loaded). Outcomes: '-' nothing shown or requested, 'S' shown at once without asking,
    /// 's' shown when ready, 'i' interval not reached, 'n' not ready.
    /// </summary>
    public static TheoryData<string, string, long[], string, string> Cadence => new()
    {
        { "first level -1 switches them off", "{\"first_interstitial_level\": -1}", new long[] { 1, 2, 3, 4, 5 }, "yyyyy", "-----" },
        { "defaults, new player, ten decisions", Defaults, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, "yyyyyyyyyy", "--Ssssssss" },
        { "interval 0", "{\"first_interstitial_level\": 0, \"interstitial_interval\": 0}", new long[] { 0, 1, 2 }, "yyy", "sss" },
        { "interval 1", "{\"first_interstitial_level\": 0, \"interstitial_interval\": 1}", new long[] { 0, 1, 2 }, "yyy", "sss" },
        { "interval 2", "{\"first_interstitial_level\": 0, \"interstitial_interval\": 2}", new long[] { 0, 1, 2, 3, 4 }, "yyyyy", "isisi" },
        { "failure before the start level arms the flag", Defaults, new long[] { 1, 2, 2, 3, 3 }, "yyyyy", "---Ss" },
        { "player already past the start level", "{\"first_interstitial_level\": 3, \"interstitial_interval\": 2}", new long[] { 7, 8, 8 }, "yyy", "isi" },
        { "not ready keeps the count growing", "{\"first_interstitial_level\": 0, \"interstitial_interval\": 2}", new long[] { 0, 1, 2, 3 }, "ynyy", "insi" },
        { "not ready at the first show still shows", Defaults, new long[] { 1, 2, 3, 4 }, "nnnn", "--Sn" },
        { "only the start level given keeps interval 1", "{\"first_interstitial_level\": 1}", new long[] { 0, 1, 2 }, "yyy", "-Ss" },
        { "malformed text falls back to the defaults", "{first_interstitial_level: 3", new long[] { 1, 2, 3, 4 }, "yyyy", "--Ss" },
        { "empty text falls back to the defaults", "", new long[] { 1, 2, 3, 4 }, "yyyy", "--Ss" },
        { "whole numbers only", "{\"first_interstitial_level\": 2.5}", new long[] { 1, 2, 3, 4 }, "yyyy", "--Ss" },
    };

    /// <summary>
    /// Take "insi" with interval 2: the count is 1, below 2 (i); then 2, but nothing is loaded (n);
    /// then 3, so it shows (s) and starts again at 1 (i). Had the failed try reset the count, the
    /// third letter would be i. S appears only when an earlier decision fell below the start level,
    /// which is why a player first seen at level 7 gets "isi" without one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cadence))]
    public void Interstitial_cadence(string name, string adConfig, long[] levels, string ready, string expected)
    {
        using var w = new BootWorld();
        w.Boot();
        var container = new RemoteDataContainer { ad_config = adConfig };
        RemoteConfigManager.instance = new RemoteConfigManager(container);
        long level = 0;
        // The delegate captures the local variable, so assigning level in the loop changes what
        // the manager sees at its next decision.
        var manager = new ApplovinManager("b", "i", "r") { LevelIndex = () => level };

        var outcomes = "";
        for (var d = 0; d < levels.Length; d++)
        {
            level = levels[d];
            // Readiness, calls and log are all reset for each decision, so a letter reflects that
            // decision alone and not an interstitial or message left from the one before.
            w.Ads.ReadyInterstitials.Clear();
            if (ready[d] == 'y') w.Ads.ReadyInterstitials.Add("i");
            w.Ads.Calls.Clear();
            w.Log.Clear();
            manager.ShowInterstitial();
            outcomes += Classify(w);
            // The cadence is read once per run: a later change of the container is not seen.
            container.ad_config = "{\"first_interstitial_level\": -1}";
        }
        // The message carries the row's name and both patterns, so a failure shows which decision
        // went wrong.
        Assert.True(expected == outcomes, $"{name}: expected {expected}, got {outcomes}");
    }

    /// <summary>
    /// Matches the exact calls, in order, together with the exact info messages. S differs from s
    /// by the missing readiness query, and i and n still request a load although nothing is shown.
    /// Any other combination becomes '?', which no row expects, so unforeseen behaviour fails the
    /// test.
    /// </summary>
    private static char Classify(BootWorld w)
    {
        var calls = string.Join(" ", w.Ads.Calls);
        var info = w.Log.Messages(LogLevel.Info).ToArray();
        return (calls, info) switch
        {
            ("", []) => '-',
            ("ShowInterstitial(i) LoadInterstitial(i)", []) => 'S',
            ("IsInterstitialReady(i) ShowInterstitial(i) LoadInterstitial(i)", ["Interstitial: show"]) => 's',
            ("LoadInterstitial(i)", ["Interstitial:showInterval >= fetchedIntervalFromConfig is false"]) => 'i',
            ("IsInterstitialReady(i) LoadInterstitial(i)", ["Interstitial: interstitial is not ready"]) => 'n',
            _ => '?',
        };
    }

    [Theory]
    [InlineData("{first_interstitial_level: 3")]
    [InlineData("")]
    public void Bad_cadence_text_is_logged_once_by_name(string text)
    {
        using var w = new BootWorld();
        w.Boot();
        RemoteConfigManager.instance = new RemoteConfigManager(new RemoteDataContainer { ad_config = text });
        var manager = new ApplovinManager("b", "i", "r") { LevelIndex = () => 0 };
        // Two decisions but one expected error: the text is parsed and reported at the first, and
        // the second reuses the result.
        manager.ShowInterstitial();
        manager.ShowInterstitial();
        var error = Assert.Single(w.Log.Messages(LogLevel.Error));
        Assert.StartsWith($"Interstitial: ad_config \"{text}\" is not a valid cadence", error);
    }

    [Fact]
    public void Decision_survives_a_failing_ad_service()
    {
        using var w = new BootWorld();
        w.Boot();
        GameServices.Current = RecordingServicesWithAds(new ThrowingAds());
        RemoteConfigManager.instance = new RemoteConfigManager(new RemoteDataContainer { ad_config = Defaults });
        var manager = new ApplovinManager("b", "i", "r") { LevelIndex = () => 9 };
        manager.ShowInterstitial();
        Assert.Contains(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Interstitial: decision failed"));
    }

    [Theory]
    [InlineData(true, "ShowInterstitial(i) LoadInterstitial(i)")]
    [InlineData(false, "IsInterstitialReady(i) ShowInterstitial(i) LoadInterstitial(i)")]
    public void A_show_that_throws_still_requests_a_fresh_interstitial(bool showAtOnce, string expectedCalls)
    {
        using var w = new BootWorld();
        w.Boot();
        RemoteConfigManager.instance = new RemoteConfigManager(new RemoteDataContainer { ad_config = "{\"first_interstitial_level\": 1}" });
        long level = 0;
        var manager = new ApplovinManager("b", "i", "r") { LevelIndex = () => level };
        // A decision before the start level arms the show-at-once branch; a player past it takes the readiness branch.
        if (showAtOnce) manager.ShowInterstitial();
        // With start level 1, the earlier call at level 0 arms the show without a readiness query.
        // Without that call, this is the first decision, the count of 1 meets the default interval
        // of 1, and readiness is asked first.
        level = 5;
        // Needed for the readiness branch; with nothing loaded it would stop at the query and
        // never reach the show that throws.
        w.Ads.ReadyInterstitials.Add("i");
        w.Ads.ThrowOnShow = new System.InvalidOperationException("renderer crashed");
        w.Ads.Calls.Clear();

        manager.ShowInterstitial();

        // The load comes last in both lists, so the request for a fresh interstitial is made even
        // though the show before it threw.
        Assert.Equal(expectedCalls, string.Join(" ", w.Ads.Calls));
        Assert.Contains(w.Log.Messages(LogLevel.Error), m => m.Contains("renderer crashed"));
    }

    [Theory]
    [InlineData(true, AdType.Banner)]
    [InlineData(false, AdType.Interstitial)]
    public void Paid_impression_goes_to_analytics_game_analytics_and_attribution(bool banner, AdType type)
    {
        using var w = new BootWorld();
        w.Boot();
        // The manager's revenue handlers are in place once the bootstrap has loaded the level; an
        // event raised before they exist would reach nobody.
        Assert.True(w.RunUntilLoaded());
        var info = new AdInfo("unit-7", banner ? "BANNER" : "INTER", "House", "place-3", 0.0125);
        if (banner) w.Ads.RaiseBannerRevenuePaid(info);
        else w.Ads.RaiseInterstitialRevenuePaid(info);

        var (eventName, parameters) = Assert.Single(w.Analytics.Events);
        Assert.Equal("ad_impression", eventName);
        // Source, unit, format and value come from the AdInfo, while platform and currency are
        // fixed by the game. The array comparison also pins the order of the parameters.
        Assert.Equal(new (string, object?)[]
        {
            ("ad_platform", "AppLovin"), ("ad_source", "House"), ("ad_unit_name", "unit-7"),
            ("ad_format", info.AdFormat), ("value", 0.0125), ("currency", "USD"),
        }, parameters.Select(p => (p.Name, p.Value)).ToArray());
        Assert.Equal((AdAction.Show, type, "House", "unit-7"), Assert.Single(w.GameAnalytics.AdEvents));
        var revenue = Assert.Single(w.Attribution.Revenues);
        Assert.Equal(("applovin_max_sdk", 0.0125, "USD", "House", "unit-7", "place-3"),
            (revenue.Source, revenue.Revenue, revenue.Currency, revenue.AdRevenueNetwork, revenue.AdRevenueUnit, revenue.AdRevenuePlacement));
    }

    [Fact]
    public void Dispose_before_initialisation_removes_only_the_initialised_callback()
    {
        using var w = new BootWorld();
        // With no frame count the fake never answers by itself, so initialisation stays pending
        // until CompleteInitialization is called.
        w.Ads.InitializeReply.AfterFrames = null;
        w.Boot();
        var manager = new ApplovinManager("b", "i", "r");
        manager.Initialize();
        Assert.Equal(1, w.Ads.InitializedSubscribers);
        manager.Dispose();
        // The one handler added by Initialize is gone and no revenue handler has appeared. The
        // late answer that follows therefore finds no listener, and IsInitialized stays null, its
        // value before any answer.
        Assert.Equal((0, 0, 0), (w.Ads.InitializedSubscribers, w.Ads.BannerRevenueSubscribers, w.Ads.InterstitialRevenueSubscribers));
        w.Ads.CompleteInitialization();
        Assert.Null(manager.IsInitialized);
    }

    private static ServiceSet RecordingServicesWithAds(IAdMediationService ads) => ServiceSets.CreateRecording() with { Ads = ads };

    /// <summary>
    /// Throws from the three interstitial methods and does nothing elsewhere. The empty event
    /// accessors let a manager subscribe and unsubscribe without any handler being kept.
    /// </summary>
    private sealed class ThrowingAds : IAdMediationService
    {
        public event System.Action? Initialized { add { } remove { } }
        public event System.Action<string, AdInfo>? BannerRevenuePaid { add { } remove { } }
        public event System.Action<string, AdInfo>? InterstitialRevenuePaid { add { } remove { } }
        public bool IsInitialized => true;
        public void Initialize() { }
        public void CreateBanner(string adUnitId, BannerPosition position) { }
        public void SetBannerBackgroundColor(string adUnitId, Color32 color) { }
        public void ShowBanner(string adUnitId) { }
        public void HideBanner(string adUnitId) { }
        public void DestroyBanner(string adUnitId) { }
        public void LoadInterstitial(string adUnitId) => throw new System.InvalidOperationException("network gone");
        public bool IsInterstitialReady(string adUnitId) => throw new System.InvalidOperationException("network gone");
        public void ShowInterstitial(string adUnitId) => throw new System.InvalidOperationException("network gone");
        public void ShowConsentFlow(System.Action<string?> onCompleted) { }
    }
}
