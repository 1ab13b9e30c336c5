using System.Numerics;
using Engine;
using Game.Play.Session;
using Services.Ads;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>What lies under a freezing overlay or the iris takes nothing: keys go to the overlay, presses nowhere.</summary>
public class OverlayKeysTests
{
    /// <summary>The local ad network's overlay as the window puts it over the game, without the drawing.</summary>
    private sealed class AdLayer(AdOverlay ads) : IFullScreenOverlay
    {
        public bool Frozen => ads.IsShowingFullscreen;
        public bool Press(Vector2 viewportPoint, int width, int height) => false;
        public bool Key(PlayAction key) => ads.Key(key);
        public Vector2? DismissPoint(int width, int height) => null;
    }

    // The action each key or pad button stands for, as the window and the pad reader turn them (Escape becomes Back).
    private static readonly System.Collections.Generic.Dictionary<string, PlayAction> ActionOf = new()
    {
        ["Enter"] = PlayAction.Confirm,
        ["Space"] = PlayAction.Confirm,
        ["PadA"] = PlayAction.Confirm,
        ["Escape"] = PlayAction.Back,
        ["PadB"] = PlayAction.Back,
        ["Tab"] = PlayAction.FocusNext,
        ["Down"] = PlayAction.FocusNext,
        ["Up"] = PlayAction.FocusPrevious,
        ["Right"] = PlayAction.Next,
        ["PadRight"] = PlayAction.Next,
        ["Left"] = PlayAction.Previous,
        ["PadLeft"] = PlayAction.Previous,
        ["Digit1"] = PlayAction.Column1,
        ["H"] = PlayAction.Hint,
        ["M"] = PlayAction.Sound,
        ["R"] = PlayAction.Restart,
        ["Y"] = PlayAction.Yes,
        ["N"] = PlayAction.No,
    };

    [Fact]
    public void Keys_and_the_gamepad_choose_and_press_the_overlays_buttons()
    {
        var cases = new (string What, string Keys, string Outcome)[]
        {
            // The interstitial: any of these closes it; the focus has nowhere to go.
            ("ad", "Enter", "closed"), ("ad", "Space", "closed"), ("ad", "Escape", "closed"), ("ad", "PadA", "closed"),
            ("ad", "PadB", "closed"), ("ad", "Tab Right Enter", "closed"), ("ad", "Digit1 H M", "open"),
            // The dialog: the focus starts on Decline; arrows, Tab and the D-pad move it; Escape and B decline.
            ("consent", "Enter", "declined"), ("consent", "Right Enter", "accepted"), ("consent", "Tab Space", "accepted"),
            ("consent", "Tab Tab Enter", "declined"), ("consent", "PadRight PadA", "accepted"), ("consent", "Right Left PadA", "declined"),
            ("consent", "Right Escape", "declined"), ("consent", "Right PadB", "declined"), ("consent", "R Y N", "open"),
        };
        var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0, InterstitialLoadDelaySeconds = 0 });
        using var rig = new SceneRig(overlay: new AdLayer(ads.Overlay));
        ads.Initialize();
        rig.Host.Step();
        foreach (var (what, keys, outcome) in cases)
        {
            if (what == "ad")
            {
                ads.LoadInterstitial("inter");
                rig.Host.Steps(2);
                ads.ShowInterstitial("inter");
            }
            else ads.ShowConsentFlow(_ => { });
            Assert.True(rig.Session.Frozen, $"{what} did not show");
            foreach (var key in keys.Split(' '))
                Assert.True(rig.Session.OverlayKey(ActionOf[key]), $"{key} went past the {what}");
            var now = ads.Overlay.IsShowingFullscreen ? "open"
                : what == "ad" ? "closed"
                : ads.Overlay.ConsentGranted == true ? "accepted" : "declined";
            Assert.True(outcome == now, $"{what} after {keys}: {now}, not {outcome}");
            if (now == "open")
            {
                if (what == "ad") ads.Overlay.CloseInterstitial();
                else ads.Overlay.AnswerConsent(false);
            }
            // Nothing showing: keys are the game's again.
            Assert.False(rig.Session.OverlayKey(PlayAction.Confirm));
            // The ad's impression is paid in the next frame the game steps.
            rig.Host.Step();
        }
    }

    [Fact]
    public void Escape_under_the_privacy_dialog_answers_it_and_leaves_the_settings_panel_and_its_pause_alone()
    {
        var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0 });
        using var rig = new SceneRig(overlay: new AdLayer(ads.Overlay));
        LevelManager.instance.LoadLevel();
        rig.Host.Run(1f);
        ads.Initialize();
        rig.Host.Step();
        var session = rig.Session;
        session.ToggleSettings();
        rig.Host.Run(0.3f);
        Assert.True(session.SettingsOpen);

        ads.ShowConsentFlow(_ => { });
        Assert.True(session.Frozen);
        session.Escape();
        Assert.False(session.Frozen);
        Assert.Equal(false, ads.Overlay.ConsentGranted);
        Assert.True(session.SettingsOpen);
        Assert.Equal(0f, Time.timeScale);

        // Accepted with the keys: the panel is still there and the level still waits.
        ads.ShowConsentFlow(_ => { });
        Assert.True(session.OverlayKey(PlayAction.Next));
        Assert.True(session.OverlayKey(PlayAction.Confirm));
        Assert.Equal(true, ads.Overlay.ConsentGranted);
        rig.Host.Run(0.5f);
        Assert.True(session.SettingsOpen);
        Assert.Equal(0f, Time.timeScale);
        // Once nothing freezes the game the keys are the game's again.
        Assert.False(session.OverlayKey(PlayAction.Confirm));
    }

    [Fact]
    public void A_shooter_under_the_opening_iris_takes_no_press_and_takes_one_once_it_is_open()
    {
        using var rig = new SceneRig();
        var driver = new BoardDriver(rig.World);
        var iris = rig.Ctx.Transition;
        // As after a continue or an ad: the level comes up behind a closed iris, which then opens in half a second.
        iris.SetFloat("_Size", 0f);
        LevelManager.instance.LoadLevel();
        if (driver.DismissPopup()) rig.Host.Step();
        rig.Host.Run(0.15f);
        Assert.InRange(iris.GetFloat("_Size"), 0.01f, 1.4f);
        var first = driver.FrontRow()[0];
        driver.Press(first);
        rig.Host.Steps(2);
        Assert.All(ShooterManager.instance.Slots, Assert.Null);
        Assert.Equal(GameState.Paused, GameManager.GameState);

        rig.Host.Run(0.6f);
        if (driver.DismissPopup()) rig.Host.Run(0.5f);
        driver.Press(driver.FrontRow()[0]);
        rig.Host.Steps(2);
        Assert.Contains(ShooterManager.instance.Slots, s => s != null);
    }
}
