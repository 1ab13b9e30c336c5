/*
 * Tests the local remote configuration, ad, attribution and crash services, together with the HTTP
 * server that the configuration tests need. ConfigServer answers on a background task while a test
 * swaps its Document, makes it stall or reads its request count. Configuration tests fetch,
 * activate and then read; ad tests advance a headless host and inspect the overlay; the remaining
 * tests load or write files and examine the outcome. State outlives an instance only through a
 * temporary directory handed to several instances within one test.
 */
using System;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Services;
using Services.Ads;
using Services.Local;
using Services.RemoteConfig;
using Xunit;

namespace Game.Tests.Services;

/// <summary>Serves one remote-configuration document on 127.0.0.1, counting requests; can be told to stall.</summary>
public sealed class ConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Cancelled by Dispose; it ends the serving loop and releases a request that is being stalled.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written by the serving task and read by the test's thread, hence the Interlocked increment
    /// and the Volatile read.
    /// </summary>
    private int _requests;

    public ConfigServer()
    {
        // The listener's prefix needs a definite port, so a probe binds port 0, lets the system
        // pick a free one and reads it back. The probe must stop before the listener starts, or
        // the port would still be taken.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        // The loop runs unawaited for the life of the server. The listener is already started, so
        // a request sent as soon as the constructor returns is accepted.
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    /// <summary>
    /// Read afresh for each reply, so a test can replace it between requests and the next fetch
    /// sees the new text.
    /// </summary>
    public string Document { get; set; } = "{}";
    /// <summary>
    /// Checked after a request has been accepted, so the client does connect and then waits for a
    /// reply that is not sent.
    /// </summary>
    public bool Stall { get; set; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// Handles one request at a time: the next is not accepted until the current one has been
    /// answered or its stall has ended.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop when the server is disposed.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counting comes before the stall check and the reply, so a client that has its answer
            // can rely on its request being included.
            Interlocked.Increment(ref _requests);
            if (Stall)
            {
                // Holds the request open until Dispose cancels the token; the loop condition then
                // ends the task without a reply.
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                continue;
            }
            // The content length must be the UTF-8 byte count, which exceeds the string's length
            // once a character is not ASCII.
            var bytes = Encoding.UTF8.GetBytes(Document);
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    /// <summary>
    /// Cancelling first frees a stalled request and stops the loop; closing then ends a wait for
    /// the next request. The serving task is not awaited.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}

/// <summary>
/// Follows the service through its sequence of fetch, activate and read, and through the cases
/// where a fetch must fail without throwing. Where a cache is used, it lives in the test's
/// temporary directory.
/// </summary>
public class LocalRemoteConfigTests
{
    [Fact]
    public async Task Http_document_is_fetched_cached_for_its_expiration_and_current_only_after_activation()
    {
        using var server = new ConfigServer { Document = "{\"ad_config\": {\"first_interstitial_level\": 4}, \"label\": \"hi\"}" };
        using var dir = new TempDir();
        var now = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // Builds a new instance over the same URL and directory, as a later run of the game would.
        // The clock lambda reads the captured variable, so advancing now affects instances that
        // already exist.
        LocalRemoteConfigService Make() => new(server.Url, dir.Path, TimeSpan.FromSeconds(5), () => now);

        var service = Make();
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(new FetchInfo(LastFetchStatus.Success, now), service.Info);
        // The fetch has succeeded, yet the value still reads as empty because only activation
        // makes fetched parameters current.
        Assert.Equal("", service.GetString("ad_config"));
        Assert.True(await service.ActivateAsync());
        // The nested object comes back as the text it had in the document, spacing included,
        // whereas the label loses its JSON quotes.
        Assert.Equal("{\"first_interstitial_level\": 4}", service.GetString("ad_config"));
        Assert.Equal("hi", service.GetString("label"));
        // A second activation without a new fetch in between has nothing to apply and returns
        // false.
        Assert.False(await service.ActivateAsync());

        // A later run within the minute is answered from the cache file; after it, from the server.
        server.Document = "{\"label\": \"new\"}";
        // At 12:00:59 the cached copy is 59 seconds old, under the one-minute limit. The server
        // already offers "new", so reading "hi" with one request counted proves that the cache
        // answered.
        now = now.AddSeconds(59);
        var second = Make();
        await second.FetchAsync(TimeSpan.FromMinutes(1));
        await second.ActivateAsync();
        Assert.Equal((1, true, "hi"), (server.Requests, second.LastFetchFromCache, second.GetString("label")));

        // At 12:01:01 the copy is 61 seconds old and the server is asked again, giving two
        // requests. Had the cached answer at 12:00:59 restarted the minute, this fetch would have
        // stayed at one.
        now = now.AddSeconds(2);
        var third = Make();
        await third.FetchAsync(TimeSpan.FromMinutes(1));
        await third.ActivateAsync();
        Assert.Equal((2, false, "new"), (server.Requests, third.LastFetchFromCache, third.GetString("label")));
    }

    [Fact]
    public async Task A_cache_without_a_fetch_time_is_fetched_again_and_replaced()
    {
        using var dir = new TempDir();
        var source = Path.Combine(dir.Path, "rc.json");
        File.WriteAllText(source, "{\"label\": \"fresh\"}");
        var cache = Path.Combine(dir.Path, LocalRemoteConfigService.CacheFileName);
        // This cache names the right source but has no fetch time, so its age cannot be judged.
        // The path goes through the serialiser to be quoted and escaped as JSON.
        File.WriteAllText(cache, $"{{\"source\": {System.Text.Json.JsonSerializer.Serialize(source)}, \"fetch_time\": null, \"parameters\": {{\"label\": \"stale\"}}}}");
        var service = new LocalRemoteConfigService(source, dir.Path);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal((LastFetchStatus.Success, false), (service.Info.LastFetchStatus, service.LastFetchFromCache));
        await service.ActivateAsync();
        Assert.Equal("fresh", service.GetString("label"));
        // The opening quote after the key shows that the null was replaced by a text value, so the
        // rewritten cache now carries a time.
        Assert.Contains("\"fetch_time\": \"", File.ReadAllText(cache));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_fetch_after_the_request_timeout()
    {
        using var server = new ConfigServer { Stall = true };
        // The null directory runs the service without a place for a cache, so no stored copy can
        // answer instead of the stalled server. The 200 milliseconds pass in real time.
        var service = new LocalRemoteConfigService(server.Url, null, TimeSpan.FromMilliseconds(200));
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Contains("no answer", service.LastError);
        // A failed first fetch leaves nothing to activate.
        Assert.False(await service.ActivateAsync());
    }

    /// <summary>
    /// The cases cover an absent file, broken JSON, a root that is not an object, an unsupported
    /// scheme, no source at all, an endless device and a pipe. A null content means that no file is
    /// written beforehand.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null)]
    [InlineData("bad.json", "{ not json")]
    [InlineData("list.json", "[1, 2]")]
    [InlineData("ftp://127.0.0.1/config.json", null)]
    [InlineData("", null)]
    [InlineData("/dev/zero", null)]
    [InlineData("pipe", null)]
    public async Task Unreadable_sources_report_failure(string source, string? content)
    {
        using var dir = new TempDir();
        // Joining the directory to a URL, an absolute path or an empty source would change what
        // the case tests, so only plain names are joined.
        var path = source.Contains("://") || source.Length == 0 || source.StartsWith('/') ? source : Path.Combine(dir.Path, source);
        if (content != null) File.WriteAllText(path, content);
        // The pipe has to exist before the fetch, so the test waits for the command to finish.
        // Nothing writes to it, and a plain blocking open would wait without end.
        if (source == "pipe") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        var service = new LocalRemoteConfigService(path, dir.Path);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.False(string.IsNullOrEmpty(service.LastError));
    }

    [Fact]
    public void Served_ad_config_reaches_the_container_through_start_up()
    {
        using var server = new ConfigServer { Document = "{\"ad_config\": \"{\\\"first_interstitial_level\\\": 9}\"}" };
        using var dir = new TempDir();
        using var w = new BootWorld();
        var local = new LocalRemoteConfigService(server.Url, dir.Path, TimeSpan.FromSeconds(5));
        // The replacement set must be in place before Boot, because start-up is what fetches from
        // it; the other services stay those of the boot world.
        GameServices.Current = w.Set with { RemoteConfig = local };
        // Stepping frames uses up the game's wait far faster than the real request completes, so
        // the limit is raised well beyond what the loop should need.
        w.Boot(sdk => sdk._serviceWaitLimitSeconds = 1000f);

        // Real network time passes between frames here.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Stops as soon as the value arrives. If 20 real seconds pass first, the assertion below
        // fails and shows what the container held.
        while (w.Container.ad_config != "{\"first_interstitial_level\": 9}" && DateTime.UtcNow < deadline)
        {
            w.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("{\"first_interstitial_level\": 9}", w.Container.ad_config);
        Assert.True(w.Loaded);
        Assert.True(w.Log.Contains("Field set for ad_config to {\"first_interstitial_level\": 9}"));
    }
}

/// <summary>
/// Time moves only when a test runs or steps the host, so the delays set in the options are checked
/// without real waiting.
/// </summary>
public class LocalAdNetworkTests
{
    /// <summary>
    /// Returns the host along with the network because the test must both advance it and dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, LocalAdNetwork Ads) Start()
    {
        var host = new HeadlessHost();
        host.Boot(_ => { });
        var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0.5, InterstitialLoadDelaySeconds = 1.0 });
        return (host, ads);
    }

    [Fact]
    public void Initialises_loads_shows_a_closable_interstitial_and_pays_for_impressions()
    {
        var (host, ads) = Start();
        using var _ = host;
        var initialised = 0;
        var paid = new System.Collections.Generic.List<(string Kind, AdInfo Info)>();
        ads.Initialized += () => initialised++;
        ads.BannerRevenuePaid += (_, i) => paid.Add(("banner", i));
        ads.InterstitialRevenuePaid += (_, i) => paid.Add(("inter", i));

        ads.Initialize();
        // Load, create and show are all requested before initialisation has finished; the checks
        // below show that they take effect later instead of being lost.
        ads.LoadInterstitial("inter");
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor("banner", Color32.Clear);
        ads.ShowBanner("banner");
        host.Run(0.4f);
        Assert.Equal(0, initialised);
        Assert.False(ads.Overlay.BannerVisible);

        // Brings the total to 0.6 seconds, past the 0.5 second delay, so the event has fired once
        // and the banner requested earlier appears.
        host.Run(0.2f);
        Assert.Equal(1, initialised);
        Assert.True(ads.Overlay.BannerVisible);
        Assert.StartsWith("AD", ads.Overlay.BannerLabel);
        host.Step();
        // The banner pays after a further frame, and Single fails if it has paid more than once by
        // then.
        var (kind, banner) = Assert.Single(paid);
        Assert.Equal(("banner", "banner", "BANNER", "House"), (kind, banner.AdUnitIdentifier, banner.AdFormat, banner.NetworkName));
        Assert.True(banner.Revenue > 0);

        // Not loaded yet: a show does nothing and fails nothing.
        ads.ShowInterstitial("inter");
        Assert.False(ads.Overlay.InterstitialOpen);
        // Adds a full load delay to the 0.6 seconds already run, passing the 1.5 seconds that
        // initialisation and loading take together.
        host.Run(1.0f);
        Assert.True(ads.IsInterstitialReady("inter"));
        ads.ShowInterstitial("inter");
        Assert.True(ads.Overlay.IsShowingFullscreen);
        // A loaded interstitial serves one showing, so it stops being ready as soon as it opens.
        Assert.False(ads.IsInterstitialReady("inter"));
        host.Step();
        Assert.Equal("inter", paid.Last().Kind);
        Assert.True(paid.Last().Info.Revenue > banner.Revenue);

        ads.Overlay.CloseInterstitial();
        Assert.False(ads.Overlay.IsShowingFullscreen);
    }

    [Fact]
    public void Consent_dialog_answers_its_callback_when_the_player_chooses()
    {
        var (host, ads) = Start();
        using var _ = host;
        string? early = "unset";
        ads.ShowConsentFlow(e => early = e);
        Assert.NotNull(early);

        ads.Initialize();
        host.Run(0.6f);
        var answers = 0;
        // The callback receives null when the dialog completes without an error, and the counter
        // shows that it runs once.
        ads.ShowConsentFlow(e => { Assert.Null(e); answers++; });
        Assert.True(ads.Overlay.ConsentOpen && ads.Overlay.IsShowingFullscreen);
        ads.Overlay.AnswerConsent(false);
        Assert.Equal((1, false, (bool?)false), (answers, ads.Overlay.ConsentOpen, ads.Overlay.ConsentGranted));
    }

    [Fact]
    public void Consent_answer_is_kept_for_the_next_runs()
    {
        using var dir = new TempDir();
        // Stands for one launch of the game: a new host and network over the same directory. The
        // zero delay lets a single step finish initialisation.
        bool? Run(bool? answer)
        {
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path });
            host.Boot(_ => { });
            var ads = new LocalAdNetwork(new LocalAdNetworkOptions { InitializeDelaySeconds = 0 });
            ads.Initialize();
            host.Step();
            // Must be read before the dialog is answered, so that the result can only come from an
            // earlier run.
            var before = ads.Overlay.ConsentGranted;
            if (answer is { } granted)
            {
                ads.ShowConsentFlow(_ => { });
                ads.Overlay.AnswerConsent(granted);
            }
            return before;
        }

        // The runs store false, nothing, true and nothing, and so report null, false, false and
        // true. The order matters, since each run depends on what the previous ones left.
        // Assert.False also rejects null, so the second run proves that the refusal was really
        // stored.
        Assert.Null(Run(false));
        Assert.False(Run(null));
        Assert.False(Run(true));
        Assert.True(Run(null));
    }
}

/// <summary>
/// Settings are checked from the repository's assets and from edited copies, while the service
/// tests confirm what ends up on disk.
/// </summary>
public class DeploymentAndLocalFilesTests
{
    [Fact]
    public void Shipped_deployment_settings_load()
    {
        var config = DeploymentConfig.Load(RepoAssets.Directory);
        Assert.Equal(AttributionEnvironment.Sandbox, config.Environment);
        Assert.StartsWith("https://", config.PrivacyPolicyUrl);
        // The path is passed as the message too, so a failure names the file that was not found.
        Assert.True(File.Exists(config.RemoteConfigSource), config.RemoteConfigSource);
        // Six distinct values mean that no ad unit id is shared between platforms or formats.
        Assert.Equal(6, new[]
        {
            config.AndroidBannerAdUnitId, config.AndroidInterstitialAdUnitId, config.AndroidRewardedAdUnitId,
            config.IosBannerAdUnitId, config.IosInterstitialAdUnitId, config.IosRewardedAdUnitId,
        }.Distinct().Count());
    }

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
        // Guards the edit: if the shipped settings change wording, the test stops here instead of
        // failing inside ReplaceFirst.
        Assert.Contains(find, text);
        dir.Write(DeploymentConfig.RelativePath, ReplaceFirst(text, find, replace));
        var e = Assert.Throws<InvalidDataException>(() => DeploymentConfig.Load(dir.Path));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Replaces one occurrence only, which matters for the "{" case, where the later braces must
    /// stay as they are. Ordinal comparison keeps the match independent of culture.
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
        var service = new LocalAttributionService(dir.Path);
        service.Start(new AttributionConfig(token, AttributionEnvironment.Production));
        var revenue = new AdRevenue("applovin_max_sdk");
        revenue.SetRevenue(0.5, "USD");
        service.TrackAdRevenue(revenue);

        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"app_token\":\"****4242\"", lines[0]);
        Assert.Contains("\"source\":\"applovin_max_sdk\"", lines[1]);
        // Covers the whole file, and the next check covers the log, so the full token may appear
        // in neither.
        Assert.DoesNotContain(token, string.Join("\n", lines));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token));
        Assert.Equal("****", LocalAttributionService.Mask("short"));
    }

    [Fact]
    public void Crash_file_is_written_only_while_reporting_is_on()
    {
        using var dir = new TempDir();
        using var crash = new LocalCrashReporting(dir.Path);
        Assert.False(crash.Report(new InvalidOperationException("before")));
        // The same reporter is switched on here, so the change in result comes from the flag
        // alone.
        crash.ReportUncaughtExceptionsAsFatal = true;
        Assert.True(crash.Report(new InvalidOperationException("boom")));
        var text = File.ReadAllText(crash.FilePath);
        Assert.Contains("FATAL System.InvalidOperationException: boom", text);
        Assert.DoesNotContain("before", text);
    }
}
