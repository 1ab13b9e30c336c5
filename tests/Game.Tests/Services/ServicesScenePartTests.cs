using Engine;
using Game.KorvaneSDK;
using Game.Scene;
using Game.Tests.Flow;
using Services;
using Xunit;
using Sdk = Game.KorvaneSDK.KorvaneSDK;

namespace Game.Tests.Services;

public class ServicesScenePartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene_part_adds_the_bootstrap_with_deployment_values_only_when_asked(bool withBootstrap)
    {
        using var w = new BootWorld();
        SceneContext? ctx = null;
        w.Host.Boot(world =>
        {
            var canvas = new GameObject("Canvas", world);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            ctx = new SceneContext
            {
                World = world,
                Setup = new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = w.Set, WithBootstrap = withBootstrap },
                CanvasRoot = canvas,
            };
            var part = new ServicesScenePart();
            part.Create(ctx);
            part.Link(ctx);
            if (ctx.Named.TryGetValue(ServicesScenePart.BootstrapName, out var sdk)) ((Sdk)sdk)._loadFirstLevel = () => w.Loads.Add(w.Now);
        });

        if (!withBootstrap)
        {
            Assert.Empty(ctx!.Named);
            return;
        }
        Assert.True(w.RunUntilLoaded());
        Assert.Contains("CreateBanner(local-android-banner, BottomCenter)", w.Ads.Calls);
        Assert.Equal("local-android-app-token", Assert.Single(w.Attribution.Starts).AppToken);
        var sdkObject = (Sdk)ctx!.Named[ServicesScenePart.BootstrapName];
        Assert.NotNull(sdkObject._splashScreen);
        Assert.NotNull(sdkObject._loadingBar);
        Assert.Contains("first_interstitial_level", sdkObject._remoteDataContainer.ad_config);
    }
}
