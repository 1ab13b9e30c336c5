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

    public bool InterstitialOpen
    {
        get => _interstitialOpen;
        internal set
        {
            if (value && !_interstitialOpen) Focus = 0;
            _interstitialOpen = value;
        }
    }
    private bool _interstitialOpen;
    public string InterstitialTitle { get; internal set; } = "";
    public string InterstitialCloseLabel => "Close";

    public bool ConsentOpen
    {
        get => _consentOpen;
        internal set
        {
            // Decline first: a player who only presses Enter has not agreed to anything.
            if (value && !_consentOpen) Focus = 0;
            _consentOpen = value;
        }
    }
    private bool _consentOpen;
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

    /// <summary>The buttons of what shows on top, left to right (the consent dialog over an interstitial).</summary>
    public int ButtonCount => ConsentOpen ? 2 : InterstitialOpen ? 1 : 0;

    /// <summary>The button keys and the gamepad choose: the interstitial's Close; the dialog's Decline (0) or Accept (1).</summary>
    public int Focus { get; private set; }

    /// <summary>
    /// A key or gamepad button while a full-screen overlay shows: Tab and the arrows move the focus, Enter, Space and
    /// A press the focused button, Escape and B close (the dialog answers Decline). Every key is the overlay's
    /// while it shows, so none reaches the game beneath; false when nothing full-screen shows.
    /// </summary>
    public bool Key(PlayAction action)
    {
        if (!IsShowingFullscreen) return false;
        var count = ButtonCount;
        switch (action)
        {
            case PlayAction.Previous or PlayAction.FocusPrevious:
                Focus = (Focus + count - 1) % count;
                break;
            case PlayAction.Next or PlayAction.FocusNext:
                Focus = (Focus + 1) % count;
                break;
            case PlayAction.Confirm:
                if (ConsentOpen) AnswerConsent(Focus == 1);
                else CloseInterstitial();
                break;
            case PlayAction.Back:
                if (ConsentOpen) AnswerConsent(false);
                else CloseInterstitial();
                break;
        }
        return true;
    }

    /// <summary>The player closed the interstitial.</summary>
    public void CloseInterstitial() => _network.CloseInterstitial();

    /// <summary>The player answered the consent dialog.</summary>
    public void AnswerConsent(bool granted) => _network.AnswerConsent(granted);
}
