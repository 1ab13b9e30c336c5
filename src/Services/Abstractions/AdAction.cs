/*
 * Names what happened to an ad, for IGameAnalyticsService.AddAdEvent.
 */
namespace Services;

public enum AdAction
{
    Show,
    Clicked,
    FailedShow,
}
