using Game.Assets;
using Game.KorvaneSDK.Firebase;
using Game.Scene;
using Services;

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
            var deployment = DeploymentConfig.Load(ctx.Setup.AssetsDirectory);
            var go = new GameObject(BootstrapName, ctx.World);
            var sdk = go.AddComponent<KorvaneSDK>();
            sdk._remoteDataContainer = RemoteDataContainer.FromDefaults(ReadRemoteDefaults(ctx.Setup.AssetsDirectory));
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

        private static Dictionary<string, string> ReadRemoteDefaults(string assetsDirectory)
        {
            var problems = new ProblemList();
            var defaults = new AssetReader(assetsDirectory, problems).ReadRemoteDefaults();
            problems.ThrowIfAny();
            return defaults;
        }
    }
}
