using Game.KorvaneSDK.Firebase;
using Game.Scene;

namespace Game.KorvaneSDK;

/// <summary>
/// Puts the game-analytics initialiser and the service bootstrap into the scene with its deployment values and the
/// remote defaults, and hands the bootstrap the screens' splash and loading bar.
/// </summary>
public sealed class ServicesScenePart : IScenePart
{
    public const string BootstrapName = "KorvaneSDK";
    public const string GameAnalyticsName = "GameAnalytics";

    private KorvaneSDK? _sdk;

    public void Create(SceneContext ctx)
    {
        // Before the bootstrap, so game analytics starts (or the tracking prompt goes up) on the first frame, ahead
        // of the ads manager and so of any ad event it reports.
        var analytics = new GameObject(GameAnalyticsName, ctx.World);
        ctx.GameAnalytics = analytics.AddComponent<GameAnalyticsInitializer>();

        if (!ctx.Setup.WithBootstrap) return;
        var deployment = ctx.Setup.Deployment;
        var go = new GameObject(BootstrapName, ctx.World);
        var sdk = go.AddComponent<KorvaneSDK>();
        // The board's part has read the remote defaults with the other assets.
        sdk._remoteDataContainer = RemoteDataContainer.FromDefaults(ctx.Assets.RemoteDefaults);
        sdk._androidToken = deployment.AndroidToken;
        sdk._iosToken = deployment.IosToken;
        sdk._envrionment = deployment.Environment;
        sdk._iosBannerAdUnitId = deployment.IosBannerAdUnitId;
        sdk._iosInterstitialAdUnitId = deployment.IosInterstitialAdUnitId;
        sdk._iosRewardedAdUnitId = deployment.IosRewardedAdUnitId;
        sdk._androidBannerAdUnitId = deployment.AndroidBannerAdUnitId;
        sdk._androidInterstitialAdUnitId = deployment.AndroidInterstitialAdUnitId;
        sdk._androidRewardedAdUnitId = deployment.AndroidRewardedAdUnitId;
        _sdk = sdk;
        ctx.Bootstrap = sdk;
    }

    public void Link(SceneContext ctx)
    {
        if (_sdk == null) return;
        _sdk._splashScreen = ctx.Splash;
        _sdk._loadingBar = ctx.LoadingBar;
    }
}
