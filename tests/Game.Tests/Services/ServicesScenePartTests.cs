/*
 * Builds the whole game scene with GameScene.Build inside a world's Boot callback, then checks
 * what reaches the services. The two bootstrap tests use a BootWorld, keep the returned
 * SceneContext in a local and read the bootstrap's fields from it. The missing-part test goes
 * through SceneRig, whose constructor does the building. The last test runs the desktop services
 * against a temporary folder and reads back the events they wrote there.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Game.KorvaneSDK;
using Game.Scene;
using Services;
using Services.Analytics;
using Xunit;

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
            // The delegate is swapped within the build callback, so it is in place before
            // RunUntilLoaded is called; a first-level load then only notes the time in w.Loads.
            ctx = GameScene.Build(world, new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = w.Set, WithBootstrap = withBootstrap });
            if (ctx.Bootstrap != null) ctx.Bootstrap._loadFirstLevel = () => w.Loads.Add(w.Now);
        });

        Assert.NotNull(ctx!.GameAnalytics);
        if (!withBootstrap)
        {
            Assert.Null(ctx.Bootstrap);
            return;
        }
        Assert.True(w.RunUntilLoaded());
        Assert.Contains("CreateBanner(local-android-banner, BottomCenter)", w.Ads.Calls);
        // Assert.Single also fails if attribution was started twice or not at all.
        Assert.Equal("local-android-app-token", Assert.Single(w.Attribution.Starts).AppToken);
        var sdk = ctx!.Bootstrap!;
        // The bootstrap drives the screens' own splash and bar, not stand-ins of its own.
        Assert.Same(ctx.Splash, sdk._splashScreen);
        Assert.Same(ctx.LoadingBar, sdk._loadingBar);
        Assert.Contains("first_interstitial_level", sdk._remoteDataContainer.ad_config);
    }

    [Fact]
    public void The_deployment_settings_handed_in_with_the_setup_are_the_ones_used()
    {
        // Read once by whoever built the services; the scene must not read the file again behind their back.
        var json = File.ReadAllText(Path.Combine(RepoAssets.Directory, DeploymentConfig.RelativePath))
            .Replace("local-android-app-token", "handed-in-token");
        // Replace leaves the text unchanged when the token is absent, but the last assertion would
        // then fail, so a renamed token cannot pass unnoticed.
        var deployment = DeploymentConfig.Parse(json, RepoAssets.Directory);
        using var w = new BootWorld();
        SceneContext? ctx = null;
        w.Host.Boot(world => ctx = GameScene.Build(world,
            new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = w.Set, Deployment = deployment }));
        // The file on disk still holds local-android-app-token, so a second read would show up
        // here. The setup leaves WithBootstrap at its default, which has to yield a bootstrap.
        Assert.Equal("handed-in-token", ctx!.Bootstrap!._androidToken);
    }

    [Theory]
    [InlineData(typeof(UiScenePart), "LevelText")] // the board links to the screens' label first
    [InlineData(typeof(ServicesScenePart), "Bootstrap")] // the others link fine; the check at the end names it
    public void A_scene_missing_a_part_fails_as_it_is_built_naming_what_is_missing(Type left, string named)
    {
        var parts = GameScene.Parts().Where(p => p.GetType() != left).ToArray();
        // SceneRig leaves the bootstrap out unless asked, so it is requested here. Its constructor
        // disposes the world and rethrows, which lets the SceneBuildException arrive unwrapped, as
        // Assert.Throws needs the exact type.
        var e = Assert.Throws<SceneBuildException>(() => new SceneRig(parts: parts, withBootstrap: true));
        Assert.Contains(named, e.Message);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, new[] { "initialize" })]
    [InlineData(RuntimePlatform.IPhonePlayer, new[] { "tracking_authorization", "initialize" })]
    public void The_built_game_starts_game_analytics_before_its_first_ad_event(RuntimePlatform platform, string[] firstEvents)
    {
        using var dir = new TempDir();
        // Declared after the folder, so it is disposed first and the world is gone before its data
        // folder is.
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path, Platform = platform, Seed = 3 });
        var services = ServiceSets.CreateDesktop(dir.Path, DeploymentConfig.Load(RepoAssets.Directory));
        host.Boot(world => GameScene.Build(world, new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = services }));

        var file = Path.Combine(dir.Path, LocalGameAnalytics.FileName);
        // The condition below polls this before anything may have been written, so a missing file
        // counts as no events. Each line is parsed as a JSON object of its own.
        string[] Events() => File.Exists(file)
            ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray()
            : Array.Empty<string>();
        // The house banner's first paid impression is the first ad event.
        Assert.True(host.RunUntil(() => Events().Contains("ad"), 10f));
        // Only the opening events are compared, one on Linux and two on iPhone. Neither list holds
        // "ad", so a match puts initialize ahead of the first ad event.
        Assert.Equal(firstEvents, Events().Take(firstEvents.Length));
    }
}
