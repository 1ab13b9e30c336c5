using Game.KorvaneSDK.Firebase;
using Game.Scene;

namespace Game.KorvaneSDK
{
    /// <summary>
    /// Puts the service bootstrap into the scene with its deployment values and the remote defaults, and hands it the
    /// screens' splash and loading bar.
    /// </summary>
    public sealed class ServicesScenePart : IScenePart
    {
        public const string BootstrapName = "KorvaneSDK";

        private KorvaneSDK? _sdk;

        public void Create(SceneContext ctx)
        {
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
}
