using Game.Assets;
using Game.KorvaneSDK.Firebase;
using Game.Scene;
using Services;

namespace Game.KorvaneSDK
{
    /// <summary>
    /// Puts the game-analytics initialiser and the service bootstrap into the scene with its deployment values and the remote defaults, and hands it the
    /// splash screen and loading bar (the screens' own when they made them, plain stand-ins otherwise).
    /// </summary>
    public sealed class ServicesScenePart : IScenePart
    {
        public const string SplashScreenName = "SplashScreen";
        public const string LoadingBarName = "LoadingBar";
        public const string BootstrapName = "KorvaneSDK";
        public const string GameAnalyticsName = "GameAnalytics";

        private KorvaneSDK? _sdk;

        public void Create(SceneContext ctx)
        {
            // Before the bootstrap, so game analytics starts (or the tracking prompt goes up) on the first frame, ahead
            // of the ads manager and so of any ad event it reports.
            var analytics = new GameObject(GameAnalyticsName, ctx.World);
            ctx.Named[GameAnalyticsName] = analytics.AddComponent<GameAnalyticsInitializer>();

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
            ctx.Named[BootstrapName] = sdk;
        }

        public void Link(SceneContext ctx)
        {
            if (_sdk == null) return;
            var splash = ctx.Named.TryGetValue(SplashScreenName, out var s) ? s as CanvasGroup : null;
            var bar = ctx.Named.TryGetValue(LoadingBarName, out var b) ? b as Image : null;
            if (splash == null)
            {
                splash = CreateSplash(ctx, out var standInBar);
                bar ??= standInBar;
            }
            _sdk._splashScreen = splash;
            _sdk._loadingBar = bar;
        }

        private static Dictionary<string, string> ReadRemoteDefaults(string assetsDirectory)
        {
            var problems = new ProblemList();
            var defaults = new AssetReader(assetsDirectory, problems).ReadRemoteDefaults();
            problems.ThrowIfAny();
            return defaults;
        }

        /// <summary>A plain full-screen splash with a bar, on top of the rest of the canvas.</summary>
        private static CanvasGroup CreateSplash(SceneContext ctx, out Image bar)
        {
            var root = new GameObject("Splash", ctx.World);
            root.transform.SetParent(ctx.CanvasRoot.transform, false);
            root.AddComponent<RectTransform>().Stretch();
            var group = root.AddComponent<CanvasGroup>();
            var background = root.AddComponent<Image>();
            background.color = new Color(0.11f, 0.09f, 0.2f, 1f);

            var track = new GameObject("LoadingBarTrack", ctx.World);
            track.transform.SetParent(root.transform, false);
            var trackRect = track.AddComponent<RectTransform>();
            trackRect.sizeDelta = new Vector2(KorvaneSDK.LoadingBarFullWidth, 28);
            trackRect.anchoredPosition = new Vector2(0, -420);
            var trackImage = track.AddComponent<Image>();
            trackImage.color = new Color(1f, 1f, 1f, 0.2f);
            trackImage.cornerRadius = 14;

            var fill = new GameObject(LoadingBarName, ctx.World);
            fill.transform.SetParent(track.transform, false);
            var fillRect = fill.AddComponent<RectTransform>();
            // Grows from the left edge of the track.
            fillRect.anchorMin = fillRect.anchorMax = new Vector2(0, 0.5f);
            fillRect.pivot = new Vector2(0, 0.5f);
            fillRect.sizeDelta = new Vector2(48, 28);
            bar = fill.AddComponent<Image>();
            bar.color = new Color(1f, 0.8f, 0.25f, 1f);
            bar.cornerRadius = 14;
            return group;
        }
    }
}
