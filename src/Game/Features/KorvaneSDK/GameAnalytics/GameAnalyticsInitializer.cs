using Services;

namespace Game.KorvaneSDK;

/// <summary>Brings up game analytics on its first frame; on iPhone only once the player has answered the tracking prompt.</summary>
public sealed class GameAnalyticsInitializer : Behaviour, ITrackingAuthorizationListener
{
    private static IGameAnalyticsService GameAnalytics => GameServices.Current.GameAnalytics;

    protected override void Start()
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            GameAnalytics.RequestTrackingAuthorization(this);
            return;
        }
        GameAnalytics.Initialize();
    }

    // Whatever the answer, analytics starts; the answer itself is not kept.
    public void NotDetermined() => GameAnalytics.Initialize();
    public void Restricted() => GameAnalytics.Initialize();
    public void Denied() => GameAnalytics.Initialize();
    public void Authorized() => GameAnalytics.Initialize();
}
