/*
 * Paints the state held by AdOverlay and turns presses into calls on it, keeping no state of its
 * own beyond that reference. Draw, Press and DismissPoint share the same button rectangles, in a
 * 1080 by 1920 canvas measured from the top-left, so a button moved in one place is painted, hit
 * and auto-pressed alike. Press maps viewport pixels back to canvas units and DismissPoint maps
 * the other way, both through CanvasMapping.Fit.
 */
using System.Numerics;
using Game.Play.Session;
using Services.Ads;

namespace Desktop;

/// <summary>Draws the ad network's banner, interstitial and consent dialog, and takes presses on their buttons.</summary>
public sealed class AdOverlayView : IFullScreenOverlay
{
    private const float W = 1080f, H = 1920f;
    private static readonly Engine.Color Ink = new(0.13f, 0.15f, 0.22f);
    private static readonly Engine.Color Accent = new(0.23f, 0.53f, 1f);
    private static readonly Engine.Color FocusRing = new(1f, 0.78f, 0.1f);

    // Buttons in canvas units from the top-left: x, y, width, height.
    private static readonly Vector4 CloseButton = new(340, 1420, 400, 120);
    private static readonly Vector4 DeclineButton = new(150, 1230, 360, 120);
    private static readonly Vector4 AcceptButton = new(570, 1230, 360, 120);

    private readonly AdOverlay _overlay;

    public AdOverlayView(AdOverlay overlay) => _overlay = overlay;

    /// <summary>While true the game under the overlay stands still and presses go to the overlay.</summary>
    public bool Frozen => _overlay.IsShowingFullscreen;

    /// <summary>
    /// Later fills cover earlier ones, so the order is the stacking: banner, interstitial, then
    /// consent dialog. Each full-screen part dims all that was painted before it.
    /// </summary>
    public void Draw(OverlayPainter p)
    {
        if (_overlay.BannerVisible)
        {
            var h = AdOverlay.BannerHeightFraction * H;
            var bg = _overlay.BannerBackground;
            // A background with zero alpha counts as not set and gets the cream default.
            p.Fill(0, H - h, W, h, bg.a > 0 ? bg.ToColor() : new Engine.Color(0.98f, 0.97f, 0.93f));
            p.Fill(0, H - h, W, 3, new Engine.Color(0f, 0f, 0f, 0.12f));
            p.Text(_overlay.BannerLabel.Length > 0 ? _overlay.BannerLabel : "Ad", 20, H - h, W - 40, h, 38, Ink);
        }
        if (_overlay.InterstitialOpen)
        {
            p.Fill(0, 0, W, H, new Engine.Color(0.05f, 0.06f, 0.1f, 0.82f));
            p.Fill(100, 300, 880, 1300, new Engine.Color(1f, 0.98f, 0.94f), 56);
            p.Fill(140, 340, 120, 56, new Engine.Color(1f, 0.75f, 0.05f), 16);
            p.Text("AD", 140, 340, 120, 56, 34, Ink);
            p.Fill(180, 520, 720, 620, new Engine.Color(0.23f, 0.53f, 1f, 0.16f), 40);
            p.Text(_overlay.InterstitialTitle.Length > 0 ? _overlay.InterstitialTitle : "A word from our sponsor", 200, 560, 680, 540, 72, Ink);
            // With the consent dialog also open the focus ring belongs to one of its buttons, so
            // the close button gives it up.
            Button(p, CloseButton, _overlay.InterstitialCloseLabel, Accent, focused: !_overlay.ConsentOpen);
        }
        if (_overlay.ConsentOpen)
        {
            p.Fill(0, 0, W, H, new Engine.Color(0.05f, 0.06f, 0.1f, 0.7f));
            p.Fill(90, 560, 900, 860, new Engine.Color(1f, 0.98f, 0.94f), 56);
            p.Text(_overlay.ConsentTitle, 130, 610, 820, 120, 70, Ink);
            p.Text(_overlay.ConsentText, 150, 740, 780, 420, 44, Ink);
            Button(p, DeclineButton, _overlay.ConsentDeclineLabel, new Engine.Color(0.55f, 0.57f, 0.63f), focused: _overlay.Focus == 0);
            Button(p, AcceptButton, _overlay.ConsentAcceptLabel, Accent, focused: _overlay.Focus == 1);
        }
    }

    /// <summary>
    /// Painted from back to front: the ring 14 units out on each side, a shadow 8 units lower, the
    /// face, then the label.
    /// </summary>
    private static void Button(OverlayPainter p, Vector4 r, string label, Engine.Color color, bool focused)
    {
        // The focus of the keys and the gamepad: a bold ring round the button Enter or A would press.
        if (focused) p.Fill(r.X - 14, r.Y - 14, r.Z + 28, r.W + 28, FocusRing, 52);
        p.Fill(r.X, r.Y + 8, r.Z, r.W, new Engine.Color(0f, 0f, 0f, 0.18f), 40);
        p.Fill(r.X, r.Y, r.Z, r.W, color, 40);
        p.Text(label, r.X, r.Y, r.Z, r.W, 52, Engine.Color.White);
    }

    private static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;

    /// <summary>A press at a viewport point; true when one of the overlay's buttons took it.</summary>
    public bool Press(Vector2 viewportPoint, int width, int height)
    {
        var map = CanvasMapping.Fit(new Vector2(W, H), width, height);
        // OffsetY is the canvas's bottom edge, because CanvasMapping counts y upwards, while the
        // buttons count from the top. In a 540x1000 viewport the scale is 0.5, the bottom 980 and
        // the top 20, so a press at (270, 760) becomes (540, 1480), the middle of CloseButton.
        var top = map.OffsetY - H * map.ScaleY;
        var p = new Vector2((viewportPoint.X - map.OffsetX) / map.ScaleX, (viewportPoint.Y - top) / map.ScaleY);
        if (_overlay.InterstitialOpen && Inside(CloseButton, p))
        {
            _overlay.CloseInterstitial();
            return true;
        }
        if (_overlay.ConsentOpen && (Inside(AcceptButton, p) || Inside(DeclineButton, p)))
        {
            // The test above leaves two cases, so a press that is not on Accept is a decline.
            _overlay.AnswerConsent(Inside(AcceptButton, p));
            return true;
        }
        // A press beside the buttons gives false even while a dialog is showing; Frozen is what
        // says the game must not have it.
        return false;
    }

    public bool Key(Engine.PlayAction action) => _overlay.Key(action);

    /// <summary>Where the built-in player presses to close what is showing, in viewport pixels.</summary>
    public Vector2? DismissPoint(int width, int height)
    {
        Vector4 r;
        // The interstitial comes first when both are open, and consent is dismissed by declining.
        // Null means nothing needs closing; a banner alone does not count.
        if (_overlay.InterstitialOpen) r = CloseButton;
        else if (_overlay.ConsentOpen) r = DeclineButton;
        else return null;
        var map = CanvasMapping.Fit(new Vector2(W, H), width, height);
        var top = map.OffsetY - H * map.ScaleY;
        return new Vector2(map.OffsetX + (r.X + r.Z / 2) * map.ScaleX, top + (r.Y + r.W / 2) * map.ScaleY);
    }
}
