/*
 * Tells IGameAnalyticsService.AddAdEvent which kind of ad an event concerns.
 */
namespace Services;

public enum AdType
{
    Banner,
    Interstitial,
    RewardedVideo,
}
