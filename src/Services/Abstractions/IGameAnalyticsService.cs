namespace Services;

public interface IGameAnalyticsService
{
    /// <summary>Accepts repeated calls; only the first has an effect.</summary>
    void Initialize();
    bool IsInitialized { get; }
    void AddProgressionEvent(ProgressionStatus status, string progression);
    void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement);
    /// <summary>Asks the player for tracking authorisation and reports exactly one answer to the listener.</summary>
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
}
