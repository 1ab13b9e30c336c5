using Engine;

namespace Services.Ads;

/// <summary>
/// What the local ad network shows on screen, for the window to draw and route clicks to. While
/// <see cref="IsShowingFullscreen"/> holds the game is frozen: the host stops stepping the world, draws its last
/// frame under this overlay and sends presses here until the player closes the ad or answers the dialog.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Suggested banner height as a share of the screen height; the banner spans the bottom edge.</summary>
    public const float BannerHeightFraction = IAdMediationService.BannerHeightFraction;

    private readonly LocalAdNetwork _network;

    internal AdOverlay(LocalAdNetwork network) => _network = network;

    public bool BannerVisible { get; internal set; }
    public string BannerLabel { get; internal set; } = "";
    /// <summary>The banner's background colour as the game set it (transparent by default).</summary>
    public Color32 BannerBackground { get; internal set; }

    public bool InterstitialOpen { get; internal set; }
    public string InterstitialTitle { get; internal set; } = "";
    public string InterstitialCloseLabel => "Close";

    public bool ConsentOpen { get; internal set; }
    public string ConsentTitle => "Your privacy";
    public string ConsentText =>
        "We show ads to keep Chroma Lane free. May our ad partners use data about this device to choose the ads you see?" +
        ConsentGranted switch
        {
            true => "\nYour current choice: Accept.",
            false => "\nYour current choice: Decline.",
            null => "",
        };
    public string ConsentAcceptLabel => "Accept";
    public string ConsentDeclineLabel => "Decline";
    /// <summary>The player's last answer, kept across runs in the stored values; null until answered once.</summary>
    public bool? ConsentGranted => _network.ConsentGranted;

    public bool IsShowingFullscreen => InterstitialOpen || ConsentOpen;

    /// <summary>The player closed the interstitial.</summary>
    public void CloseInterstitial() => _network.CloseInterstitial();

    /// <summary>The player answered the consent dialog.</summary>
    public void AnswerConsent(bool granted) => _network.AnswerConsent(granted);
}
