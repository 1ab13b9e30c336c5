/*
 * Receives the answer to IGameAnalyticsService.RequestTrackingAuthorization, with one method per
 * outcome.
 */
namespace Services;

public interface ITrackingAuthorizationListener
{
    void NotDetermined();
    void Restricted();
    void Denied();
    void Authorized();
}
