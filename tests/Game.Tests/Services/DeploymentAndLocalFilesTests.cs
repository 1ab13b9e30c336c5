using System;
using System.IO;
using System.Linq;
using Engine;
using Services;
using Services.Local;
using Xunit;

namespace Game.Tests.Services;

public class DeploymentAndLocalFilesTests
{
    [Fact]
    public void Shipped_deployment_settings_load()
    {
        var config = DeploymentConfig.Load(RepoAssets.Directory);
        Assert.Equal(AttributionEnvironment.Sandbox, config.Environment);
        Assert.StartsWith("https://", config.PrivacyPolicyUrl);
        Assert.True(File.Exists(config.RemoteConfigSource), config.RemoteConfigSource);
        Assert.Equal(6, new[]
        {
            config.AndroidBannerAdUnitId, config.AndroidInterstitialAdUnitId, config.AndroidRewardedAdUnitId,
            config.IosBannerAdUnitId, config.IosInterstitialAdUnitId, config.IosRewardedAdUnitId,
        }.Distinct().Count());
    }

    /// <summary>
    /// Each case makes one edit and expects the error to begin with the relative file path and,
    /// except in the last case, the field. Removing the banner entry takes its comma too, so the
    /// key is missing rather than the JSON broken. Changing the first brace to a bracket spoils the
    /// whole document, so that prefix names no field.
    /// </summary>
    [Theory]
    [InlineData("\"environment\": \"sandbox\"", "\"environment\": \"staging\"", "config/deployment.json: attribution.environment:")]
    [InlineData("\"banner\": \"local-ios-banner\",", "", "config/deployment.json: ads.ios.banner: is missing")]
    [InlineData("\"androidToken\": \"local-android-app-token\"", "\"androidToken\": 7", "config/deployment.json: attribution.androidToken: must be a text")]
    [InlineData("\"privacyPolicyUrl\": \"https://", "\"privacyPolicyUrl\": \"javascript://", "config/deployment.json: privacyPolicyUrl:")]
    [InlineData("{", "[", "config/deployment.json: ")]
    public void Bad_deployment_settings_name_the_file_and_field(string find, string replace, string message)
    {
        using var dir = new TempDir();
        var text = File.ReadAllText(Path.Combine(RepoAssets.Directory, DeploymentConfig.RelativePath));
        Assert.Contains(find, text);
        dir.Write(DeploymentConfig.RelativePath, ReplaceFirst(text, find, replace));
        var e = Assert.Throws<InvalidDataException>(() => DeploymentConfig.Load(dir.Path));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The text must contain find: IndexOf would otherwise give -1 and the slice would throw, so
    /// the caller asserts the match first.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    [Fact]
    public void Attribution_never_writes_the_app_token_in_the_clear()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost();
        var log = new CapturingLogSink();
        host.World.Log.AddSink(log);
        host.Boot(_ => { });
        const string token = "secret-app-token-4242";
        var service = new LocalAttribution(dir.Path);
        service.Start(new AttributionConfig(token, AttributionEnvironment.Production));
        var revenue = new AdRevenue("applovin_max_sdk");
        revenue.SetRevenue(0.5, "USD");
        service.TrackAdRevenue(revenue);

        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"app_token\":\"****4242\"", lines[0]);
        Assert.Contains("\"source\":\"applovin_max_sdk\"", lines[1]);
        Assert.DoesNotContain(token, string.Join("\n", lines));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token));
        Assert.Equal("****", LocalAttribution.Mask("short"));
    }

    [Fact]
    public void Crash_file_is_written_only_while_reporting_is_on()
    {
        using var dir = new TempDir();
        using var crash = new LocalCrashReporting(dir.Path);
        // With the switch still off, Report returns false, and the file read below must hold no
        // trace of this exception.
        Assert.False(crash.Report(new InvalidOperationException("before")));
        crash.ReportUncaughtExceptionsAsFatal = true;
        Assert.True(crash.Report(new InvalidOperationException("boom")));
        var text = File.ReadAllText(crash.FilePath);
        Assert.Contains("FATAL System.InvalidOperationException: boom", text);
        Assert.DoesNotContain("before", text);
    }
}
