/*
 * Chooses the screen edge passed to IAdMediationService.CreateBanner.
 */
namespace Services;

// ---------------- ad mediation ----------------

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
