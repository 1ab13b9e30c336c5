/*
 * Drives the local ad network through a headless host, whose steps supply the time that
 * initialisation, loading and revenue events depend on. Each test boots a host, creates the
 * network, advances the host and then checks the overlay, which also takes the player's actions
 * such as closing an ad or answering the consent dialog. The last test shares one data directory
 * between several hosts to show that a consent answer outlives a run.
 */
using System.Linq;
using Engine;
using Services;
using Services.Ads;
using Xunit;

namespace Game.Tests.Services;

public class LocalAdNetworkTests
{
    /// <summary>
    /// The host is booted before the network is created, and the caller must dispose it. The delays
    /// are chosen so that tests can stop on either side of them: 0.5 seconds to initialise and 1.0
    /// to load an interstitial.
    /// </summary>
    private static (HeadlessHost Host, LocalAdNetwork Ads) Start()
    {
        var host = new HeadlessHost();
        host.Boot(_ => { });
        var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0.5, InterstitialLoadDelaySeconds = 1.0 });
        return (host, ads);
    }

    [Fact]
    public void Initialises_loads_shows_a_closable_interstitial_and_pays_for_impressions()
    {
        var (host, ads) = Start();
        using var _ = host;
        var initialised = 0;
        var paid = new System.Collections.Generic.List<(string Kind, AdInfo Info)>();
        ads.Initialized += () => initialised++;
        ads.BannerRevenuePaid += (_, i) => paid.Add(("banner", i));
        ads.InterstitialRevenuePaid += (_, i) => paid.Add(("inter", i));

        ads.Initialize();
        ads.LoadInterstitial("inter");
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor("banner", Color32.Clear);
        ads.ShowBanner("banner");
        // 0.4 seconds is short of the 0.5 second delay, so the requests made above must have had
        // no visible effect; the next 0.2 seconds cross it.
        host.Run(0.4f);
        Assert.Equal(0, initialised);
        Assert.False(ads.Overlay.BannerVisible);

        host.Run(0.2f);
        Assert.Equal(1, initialised);
        Assert.True(ads.Overlay.BannerVisible);
        Assert.StartsWith("AD", ads.Overlay.BannerLabel);
        // One more frame lets the banner's payment arrive, and Single also proves it was paid just
        // once.
        host.Step();
        var (kind, banner) = Assert.Single(paid);
        Assert.Equal(("banner", "banner", "BANNER", "House"), (kind, banner.AdUnitIdentifier, banner.AdFormat, banner.NetworkName));
        Assert.True(banner.Revenue > 0);

        // Not loaded yet: a show does nothing and fails nothing.
        ads.ShowInterstitial("inter");
        Assert.False(ads.Overlay.InterstitialOpen);
        // Host time now exceeds 0.5 + 1.0 seconds, enough for initialisation and the load. Showing
        // the ad then uses it up, so readiness drops back to false.
        host.Run(1.0f);
        Assert.True(ads.IsInterstitialReady("inter"));
        ads.ShowInterstitial("inter");
        Assert.True(ads.Overlay.IsShowingFullscreen);
        Assert.False(ads.IsInterstitialReady("inter"));
        host.Step();
        Assert.Equal("inter", paid.Last().Kind);
        Assert.True(paid.Last().Info.Revenue > banner.Revenue);

        ads.Overlay.CloseInterstitial();
        Assert.False(ads.Overlay.IsShowingFullscreen);
    }

    [Fact]
    public void Consent_dialog_answers_its_callback_when_the_player_chooses()
    {
        var (host, ads) = Start();
        using var _ = host;
        string? early = "unset";
        ads.ShowConsentFlow(e => early = e);
        Assert.NotNull(early);

        ads.Initialize();
        host.Run(0.6f);
        var answers = 0;
        ads.ShowConsentFlow(e => { Assert.Null(e); answers++; });
        Assert.True(ads.Overlay.ConsentOpen && ads.Overlay.IsShowingFullscreen);
        ads.Overlay.AnswerConsent(false);
        // The cast gives the expected tuple the same nullable element type as ConsentGranted.
        Assert.Equal((1, false, (bool?)false), (answers, ads.Overlay.ConsentOpen, ads.Overlay.ConsentGranted));
    }

    [Fact]
    public void Consent_answer_is_kept_for_the_next_runs()
    {
        using var dir = new TempDir();
        // Plays one run in the shared directory and returns the consent known before this run's
        // own answer; a null answer leaves the stored one alone.
        bool? Run(bool? answer)
        {
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path });
            host.Boot(_ => { });
            var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0 });
            ads.Initialize();
            host.Step();
            var before = ads.Overlay.ConsentGranted;
            if (answer is { } granted)
            {
                ads.ShowConsentFlow(_ => { });
                ads.Overlay.AnswerConsent(granted);
            }
            return before;
        }

        // Each result reflects an earlier run: nothing is stored at first, then false is read
        // twice because the third run reads before it stores true, and the fourth sees true.
        Assert.Null(Run(false));
        Assert.False(Run(null));
        Assert.False(Run(true));
        Assert.True(Run(null));
    }
}
