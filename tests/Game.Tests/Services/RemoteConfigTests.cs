/*
 * Tests how start-up fetches remote configuration and copies it into the container that begins
 * with the asset's value. Each test prepares the fake services in a BootWorld, boots it and steps
 * frames until loading or initialisation is done, then checks the container and the log. Settings
 * on the fakes must be made before Boot, since booting begins the sequence. Together the tests
 * cover a failed fetch, delayed activation, empty values and the dependency check.
 */
using System.Linq;
using Engine;
using Game.KorvaneSDK.Firebase;
using Services;
using Xunit;

namespace Game.Tests.Services;

public class RemoteConfigTests
{
    private const string Remote = "{\"first_interstitial_level\": 5, \"interstitial_interval\": 2}";

    [Fact]
    public void Failed_fetch_logs_both_lines_and_keeps_the_asset_value()
    {
        using var w = new BootWorld();
        w.RemoteConfig.FetchStatus = LastFetchStatus.Failure;
        // The server does hold a value, so keeping the asset's one shows that the failed fetch
        // blocked it.
        w.RemoteConfig.ServerParameters["ad_config"] = Remote;
        w.Boot();
        Assert.True(w.RunUntilLoaded());
        // Extra frames after loading give a late activation the chance to show itself before the
        // checks.
        w.Host.Steps(5);

        var lines = w.Log.Entries.Select(e => e.Message).ToList();
        var completed = lines.IndexOf("Remote Config: Fetch Completed called.");
        Assert.True(completed >= 0);
        // Both lines belong to one log entry joined by a newline, so the entry directly after the
        // completion message holds them together.
        Assert.Equal("Remote Config: OnFetchComplete was unsuccessful\nLastFetchStatus: Failure", lines[completed + 1]);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Remote Config: OnFetchComplete"));
        Assert.Equal(0, w.RemoteConfig.ActivateCalls);
        Assert.Equal(BootWorld.AssetAdConfig, w.Container.ad_config);
        Assert.Same(w.Sdk.RemoteConfigManager, RemoteConfigManager.instance);
    }

    /// <summary>
    /// An empty text and an absent parameter must both leave the asset value in place; null here
    /// means that the parameter is not set on the server.
    /// </summary>
    [Theory]
    [InlineData(Remote, Remote)]
    [InlineData("", BootWorld.AssetAdConfig)]
    [InlineData(null, BootWorld.AssetAdConfig)]
    public void Activated_value_replaces_the_asset_value_only_when_not_empty(string? remote, string expected)
    {
        using var w = new BootWorld();
        if (remote != null) w.RemoteConfig.ServerParameters["ad_config"] = remote;
        // Delaying the reply by three frames opens a gap between fetch completion and activation,
        // which the first container check below relies on.
        w.RemoteConfig.ActivateReply.AfterFrames = 3;
        w.Boot();

        // Start-up stops waiting at fetch completion; the container still holds the asset value then.
        Assert.True(w.Host.RunUntil(() => w.Sdk.RemoteConfigManager?.IsInitialized == true));
        Assert.Equal(BootWorld.AssetAdConfig, w.Container.ad_config);
        Assert.Equal(1, w.RemoteConfig.ActivateCalls);

        // Six frames outlast the three-frame delay and leave some for the value to be applied.
        w.Host.Steps(6);
        Assert.Equal(expected, w.Container.ad_config);
        // The message appears even when the value is empty and the container keeps its own, so it
        // does not prove a replacement.
        Assert.True(w.Log.Contains(LogLevel.Info, "Field set for ad_config to " + (remote ?? "")));
        Assert.True(w.Log.Contains(LogLevel.Info, "Remote Config: remote data loaded and ready for use. Last fetch time 2025-01-02 03:04:05."));
        var order = w.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Remote Config:")).ToArray();
        // Comparing the whole filtered list also rules out repeated or additional messages with
        // this prefix.
        Assert.Equal(new[]
        {
            "Remote Config: fetching data...", "Remote Config: Fetch Completed called.",
            "Remote Config: remote data loaded and ready for use. Last fetch time 2025-01-02 03:04:05.",
        }, order);
    }

    [Fact]
    public void Dependency_check_failure_is_logged_and_still_ends_the_wait()
    {
        using var w = new BootWorld();
        w.DependencyCheck.Status = DependencyStatus.UnavailableMissing;
        w.Boot();
        Assert.True(w.RunUntilLoaded());
        Assert.True(w.Log.Contains(LogLevel.Error, "Could not resolve all service dependencies: UnavailableMissing"));
        Assert.False(w.Set.CrashReporting.ReportUncaughtExceptionsAsFatal);
        // The failed check does not stop remote configuration: one fetch is still made.
        Assert.Single(w.RemoteConfig.FetchCalls);
        // Single requires exactly one load, and the bound shows that start-up did not sit waiting
        // after the failure.
        Assert.True(w.Loads.Single() < 1.0);
    }

    [Fact]
    public void Available_dependencies_switch_crash_reporting_on()
    {
        using var w = new BootWorld();
        w.Boot();
        Assert.True(w.RunUntilLoaded());
        Assert.True(w.Set.CrashReporting.ReportUncaughtExceptionsAsFatal);
    }
}
