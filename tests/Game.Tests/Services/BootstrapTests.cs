using System;
using System.Linq;
using Engine;
using Services;
using Services.Recording;
using Xunit;
using Sdk = Game.KorvaneSDK.KorvaneSDK;

namespace Game.Tests.Services;

public class BootstrapTests
{
    [Fact]
    public void Level_loads_only_after_the_three_waits_in_order_and_in_the_frame_analytics_starts()
    {
        using var w = new BootWorld();
        // A null frame count means no answer until the test completes the reply, so all three
        // waits stay under its control.
        w.Ads.InitializeReply.AfterFrames = null;
        w.DependencyCheck.Reply.AfterFrames = null;
        w.RemoteConfig.FetchReply.AfterFrames = null;
        w.Boot();

        // Step one frame at a time, checking that analytics and the load always happen together.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                w.Host.Step();
                // Checked after each frame: both sides are false until the load and both true from
                // then on. A load even one frame before or after analytics would make them differ.
                Assert.Equal(w.Loaded, w.GameAnalytics.InitializeCalls == 1);
            }
        }

        // Thirty frames without an answer show that the sequence is held by the wait and not
        // merely slow.
        Step(30);
        Assert.Equal("Initialize()", w.Ads.Calls[0]);
        Assert.Empty(w.Attribution.Starts);
        Assert.False(w.Loaded);

        w.Ads.CompleteInitialization();
        Step(1);
        Assert.Single(w.Attribution.Starts);
        // Attribution starts in the frame after the ads answer, but the dependency check must
        // still sit out the pause.
        Assert.Equal(0, w.DependencyCheck.Calls);
        Step(7); // the 0.1 s pause of scaled time
        Assert.Equal(1, w.DependencyCheck.Calls);
        Step(30);
        Assert.Empty(w.RemoteConfig.FetchCalls);
        Assert.False(w.Loaded);

        w.DependencyCheck.Complete();
        Step(3);
        Assert.Equal(new[] { TimeSpan.FromMinutes(1) }, w.RemoteConfig.FetchCalls);
        Step(30);
        Assert.False(w.Loaded);
        // The bar keeps its starting width and IsInitialized stays null while the fetch is open;
        // neither moves until the last wait is over.
        Assert.Equal(BootWorld.EditorBarWidth, w.Bar.sizeDelta.X);
        Assert.Null(w.Sdk.IsInitialized);

        w.RemoteConfig.CompleteFetch();
        Step(3);
        Assert.True(w.Loaded);
        Assert.True(w.Sdk.IsInitialized);
    }

    [Fact]
    public void Bar_fills_in_half_a_second_and_splash_stops_blocking_exactly_when_its_fade_ends()
    {
        using var w = new BootWorld();
        w.Boot();
        Assert.True(w.RunUntilLoaded());
        // The tweens start at the load's own frame time.
        var load = w.Now;

        // NaN marks that the splash has not let go yet; the first frame without blocking replaces
        // it with the time since the load.
        var released = double.NaN;
        while (w.Now - load < 1.2)
        {
            var alphaBefore = w.Splash.alpha;
            w.Host.Step();
            var t = w.Now - load;
            // The 1e-6 margins absorb rounding in the summed frame times, so a frame landing right
            // on 0.5 or 0.55 seconds is not judged on either side.
            if (t < 0.5 - 1e-6) Assert.True(w.Bar.sizeDelta.X < Game.KorvaneSDK.KorvaneSDK.LoadingBarFullWidth);
            if (t >= 0.5 + 1e-6) Assert.Equal(Game.KorvaneSDK.KorvaneSDK.LoadingBarFullWidth, w.Bar.sizeDelta.X, 3);
            if (t < 0.55 - 1e-6) Assert.Equal(1f, w.Splash.alpha);
            if (double.IsNaN(released) && !w.Splash.blocksRaycasts)
            {
                released = t;
                Assert.False(w.Splash.interactable);
                Assert.Equal(0f, w.Splash.alpha);
                // The alpha was above 0 one frame earlier and is 0 now, so blocking ends in the
                // very frame the fade does.
                Assert.True(alphaBefore > 0f);
            }
            if (double.IsNaN(released)) Assert.True(w.Splash.blocksRaycasts && w.Splash.interactable);
        }
        // Time moves in whole frames, so the release is seen at 0.82 seconds or at most one frame
        // later.
        Assert.InRange(released, 0.82 - 1e-6, 0.82 + w.Host.FixedDelta + 1e-6);
    }

    public static TheoryData<string, string> SilentOrBrokenServices => new()
    {
        { "ads", "never" }, { "dependency", "never" }, { "fetch", "never" },
        { "ads", "throws" }, { "dependency", "throws" }, { "fetch", "throws" }, { "attribution", "throws" },
        { "social", "throws" }, { "analytics", "throws" },
    };

    [Theory]
    [MemberData(nameof(SilentOrBrokenServices))]
    public void A_service_that_never_answers_costs_its_time_limit_and_one_that_throws_is_skipped(string service, string fault)
    {
        // The failing analytics service has to be passed to the constructor; the other faults are
        // set on the fakes afterwards, before Boot.
        using var w = new BootWorld(gameAnalytics: service == "analytics" ? new ThrowingGameAnalytics() : null);
        var boom = new InvalidOperationException("service down");
        // Attribution, social and analytics have no entry here and give null, so the two reply
        // settings below skip them.
        Reply? reply = service switch
        {
            "ads" => w.Ads.InitializeReply,
            "dependency" => w.DependencyCheck.Reply,
            "fetch" => w.RemoteConfig.FetchReply,
            _ => null,
        };
        if (reply != null && fault == "never") reply.AfterFrames = null;
        if (reply != null && fault == "throws") reply.Throws = boom;
        if (service == "attribution") w.Attribution.ThrowOnStart = boom;
        if (service == "social") w.Social.InitReply.Throws = boom;
        w.Boot(sdk => sdk._serviceWaitLimitSeconds = 2f);

        Assert.True(w.RunUntilLoaded());
        var at = w.Loads.Single();
        if (fault == "never")
        {
            // The 2 second limit plus the 0.1 second pause gives 2.1; the other 0.2 leaves room
            // for the frames between steps. A throwing service costs no wait, so only the pause
            // remains in the range below.
            Assert.InRange(at, 2.1, 2.3);
            Assert.Contains(w.Log.Messages(LogLevel.Warning), m => m.Contains("did not answer within 2 s"));
        }
        else
        {
            Assert.InRange(at, 0.1, 0.3);
            Assert.Contains(w.Log.Messages(LogLevel.Error), m => m.StartsWith("[KorvaneSDK]") && m.Contains("service down"));
        }
        Assert.True(w.Sdk.IsInitialized);
    }

    /// <summary>
    /// Only Initialize throws, with the same message as the other faults, so one log check serves
    /// them all.
    /// </summary>
    private sealed class ThrowingGameAnalytics : IGameAnalyticsService
    {
        public bool IsInitialized => false;
        public void Initialize() => throw new InvalidOperationException("service down");
        public void AddProgressionEvent(ProgressionStatus status, string progression) { }
        public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) { }
        public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) { }
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios-token-9876543210", "i-banner", "i-inter", "i-reward")]
    [InlineData(RuntimePlatform.Android, "android-token-0123456789", "a-banner", "a-inter", "a-reward")]
    [InlineData(RuntimePlatform.LinuxPlayer, "android-token-0123456789", "a-banner", "a-inter", "a-reward")]
    public void Platform_picks_the_token_and_ad_units(RuntimePlatform platform, string token, string banner, string inter, string reward)
    {
        // Linux expects the Android values: only the iPhone platform selects the iOS set here.
        using var w = new BootWorld(platform);
        w.Boot();
        Assert.True(w.RunUntilLoaded());

        var start = Assert.Single(w.Attribution.Starts);
        Assert.Equal(token, start.AppToken);
        Assert.Equal(AttributionEnvironment.Production, start.Environment);
        Assert.NotNull(start.AttributionChanged);
        // The list is compared whole, so the order matters too: the interstitial is requested
        // before the banner is created, coloured and shown.
        Assert.Equal(new[]
        {
            "Initialize()", $"LoadInterstitial({inter})", $"CreateBanner({banner}, BottomCenter)",
            $"SetBannerBackgroundColor({banner}, 0, 0, 0, 0)", $"ShowBanner({banner})",
        }, w.Ads.Calls);
        // None of the calls above uses the rewarded id, so it is read from the manager instead.
        Assert.Equal(reward, w.Sdk.ApplovinManager!.RewardedId);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 1)]
    public void Social_platform_is_initialised_or_only_activated_once_even_with_a_second_bootstrap(bool alreadyInitialized, int inits, int activations)
    {
        using var w = new BootWorld();
        w.Social.IsInitialized = alreadyInitialized;
        Sdk? second = null;
        // The second bootstrap is added before the first has run a frame. The first must stay the
        // instance and the second must be destroyed without repeating any start-up call.
        w.Boot(_ => second = new GameObject("Second", w.Host.World).AddComponent<Sdk>());
        Assert.True(w.RunUntilLoaded());
        w.Host.Steps(5);

        Assert.Same(w.Sdk, Sdk.Instance);
        Assert.False(second!.IsAlive);
        Assert.Equal(inits, w.Social.InitCalls);
        // A platform that is already initialised skips the init but is still activated, hence 0
        // and 1.
        Assert.Equal(activations, w.Social.ActivateCalls);
        Assert.Single(w.Loads);
        Assert.Single(w.Attribution.Starts);
    }

    [Fact]
    public void A_bootstrap_destroyed_before_its_first_frame_starts_nothing()
    {
        using var w = new BootWorld();
        w.Boot(sdk => GameObject.Destroy(sdk.gameObject));
        // Two seconds is well past the 0.1 second pause, so a sequence that had survived the
        // destruction would have shown itself.
        w.Host.Run(2f);

        Assert.False(w.Sdk.IsAlive);
        Assert.Empty(w.Ads.Calls);
        Assert.Empty(w.Attribution.Starts);
        Assert.Equal(0, w.DependencyCheck.Calls);
        Assert.Equal(0, w.GameAnalytics.InitializeCalls);
        Assert.Empty(w.Loads);
        Assert.Null(w.Sdk.IsInitialized);
    }

    [Theory]
    [InlineData("waiting for the ads")]
    [InlineData("in the pause after attribution")]
    [InlineData("waiting for the dependency check")]
    [InlineData("waiting for the remote configuration")]
    public void A_bootstrap_destroyed_in_the_middle_of_start_up_goes_no_further(string when)
    {
        using var w = new BootWorld();
        w.Ads.InitializeReply.AfterFrames = null;
        w.DependencyCheck.Reply.AfterFrames = null;
        w.RemoteConfig.FetchReply.AfterFrames = null;
        w.Boot(sdk => sdk._serviceWaitLimitSeconds = 2f);
        w.Host.Steps(3);
        if (when != "waiting for the ads") w.Ads.CompleteInitialization();
        w.Host.Steps(when == "in the pause after attribution" ? 2 : 10);
        if (when == "waiting for the remote configuration") w.DependencyCheck.Complete();
        w.Host.Steps(3);
        var attributions = w.Attribution.Starts.Count;
        var dependencyChecks = w.DependencyCheck.Calls;
        var fetches = w.RemoteConfig.FetchCalls.Count;

        GameObject.Destroy(w.Sdk.gameObject);
        w.Host.Run(5f);

        Assert.Equal(attributions, w.Attribution.Starts.Count);
        Assert.Equal(dependencyChecks, w.DependencyCheck.Calls);
        Assert.Equal(fetches, w.RemoteConfig.FetchCalls.Count);
        Assert.Equal(0, w.GameAnalytics.InitializeCalls);
        Assert.Empty(w.Loads);
        Assert.Null(w.Sdk.IsInitialized);
        Assert.DoesNotContain(w.Log.Messages(LogLevel.Warning), m => m.Contains("did not answer"));
    }

    [Fact]
    public void Destroying_the_bootstrap_unsubscribes_the_ads_manager()
    {
        using var w = new BootWorld();
        w.Boot();
        Assert.True(w.RunUntilLoaded());
        Assert.Equal((1, 1, 1), (w.Ads.InitializedSubscribers, w.Ads.BannerRevenueSubscribers, w.Ads.InterstitialRevenueSubscribers));

        GameObject.Destroy(w.Sdk.gameObject);
        // The handlers are checked after one more frame, which lets the destruction be carried
        // out.
        w.Host.Step();
        Assert.Equal((0, 0, 0), (w.Ads.InitializedSubscribers, w.Ads.BannerRevenueSubscribers, w.Ads.InterstitialRevenueSubscribers));
    }
}
