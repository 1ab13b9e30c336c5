using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Game.KorvaneSDK;
using Game.Scene;
using Game.Tests.Flow;
using Services;
using Services.Analytics;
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

        Assert.IsType<GameAnalyticsInitializer>(ctx!.Named[ServicesScenePart.GameAnalyticsName]);
        if (!withBootstrap)
        {
            Assert.False(ctx.Named.ContainsKey(ServicesScenePart.BootstrapName));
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

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, new[] { "initialize" })]
    [InlineData(RuntimePlatform.IPhonePlayer, new[] { "tracking_authorization", "initialize" })]
    public void The_built_game_starts_game_analytics_before_its_first_ad_event(RuntimePlatform platform, string[] firstEvents)
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path, Platform = platform, Seed = 3 });
        var services = ServiceSets.CreateDesktop(dir.Path, DeploymentConfig.Load(RepoAssets.Directory));
        host.Boot(world => GameScene.Build(world, new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = services }));

        var file = Path.Combine(dir.Path, DesktopGameAnalyticsService.FileName);
        string[] Events() => File.Exists(file)
            ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray()
            : Array.Empty<string>();
        // The house banner's first paid impression is the first ad event.
        Assert.True(host.RunUntil(() => Events().Contains("ad"), 10f));
        Assert.Equal(firstEvents, Events().Take(firstEvents.Length));
    }
}
