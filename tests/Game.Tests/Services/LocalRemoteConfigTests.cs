using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Services;
using Services.RemoteConfig;
using Xunit;

namespace Game.Tests.Services;

public class LocalRemoteConfigTests
{
    [Fact]
    public async Task Http_document_is_fetched_cached_for_its_expiration_and_current_only_after_activation()
    {
        using var server = new ConfigServer { Document = "{\"ad_config\": {\"first_interstitial_level\": 4}, \"label\": \"hi\"}" };
        using var dir = new TempDir();
        var now = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable now itself, so moving it later moves the clock of every
        // service made here. They also share one directory and therefore one cache.
        LocalRemoteConfigService Make() => new(server.Url, dir.Path, TimeSpan.FromSeconds(5), () => now);

        var service = Make();
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(new FetchInfo(LastFetchStatus.Success, now), service.Info);
        Assert.Equal("", service.GetString("ad_config"));
        Assert.True(await service.ActivateAsync());
        // A parameter given as a JSON object is returned as its raw text, while a JSON string is
        // returned without its quotes.
        Assert.Equal("{\"first_interstitial_level\": 4}", service.GetString("ad_config"));
        Assert.Equal("hi", service.GetString("label"));
        // Nothing new has been fetched since the last activation, so this one reports false.
        Assert.False(await service.ActivateAsync());

        // A later run within the minute is answered from the cache file; after it, from the server.
        server.Document = "{\"label\": \"new\"}";
        // 59 seconds is inside the one-minute expiration, so the request count must stay at 1 and
        // the old label must survive.
        now = now.AddSeconds(59);
        var second = Make();
        await second.FetchAsync(TimeSpan.FromMinutes(1));
        await second.ActivateAsync();
        Assert.Equal((1, true, "hi"), (server.Requests, second.LastFetchFromCache, second.GetString("label")));

        // Now 61 seconds after the server fetch but only 2 after the cached one, so this also
        // shows that a cache hit does not renew the expiration.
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
        // The source matches the service's own and the label differs from the file's, which leaves
        // the null time as the reason to fetch again. Serialising the path escapes any characters
        // JSON would not accept.
        File.WriteAllText(cache, $"{{\"source\": {System.Text.Json.JsonSerializer.Serialize(source)}, \"fetch_time\": null, \"parameters\": {{\"label\": \"stale\"}}}}");
        var service = new LocalRemoteConfigService(source, dir.Path);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal((LastFetchStatus.Success, false), (service.Info.LastFetchStatus, service.LastFetchFromCache));
        await service.ActivateAsync();
        Assert.Equal("fresh", service.GetString("label"));
        Assert.Contains("\"fetch_time\": \"", File.ReadAllText(cache));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_fetch_after_the_request_timeout()
    {
        using var server = new ConfigServer { Stall = true };
        // No cache directory is given, and the timeout is short because this test waits for it in
        // real time.
        var service = new LocalRemoteConfigService(server.Url, null, TimeSpan.FromMilliseconds(200));
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Contains("no answer", service.LastError);
        Assert.False(await service.ActivateAsync());
    }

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
        // URLs, absolute paths and the empty source go in unchanged; only bare names are placed in
        // the temporary directory.
        var path = source.Contains("://") || source.Length == 0 || source.StartsWith('/') ? source : Path.Combine(dir.Path, source);
        if (content != null) File.WriteAllText(path, content);
        // A named pipe without a writer would block an ordinary open, and /dev/zero never reaches
        // an end, so both check that a fetch finishes with a failure instead of hanging.
        if (source == "pipe") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        var service = new LocalRemoteConfigService(path, dir.Path);
        await service.FetchAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.False(string.IsNullOrEmpty(service.LastError));
    }

    /// <summary>Answers every request with what the test says, and counts them.</summary>
    private sealed class Answer(Func<System.Net.Http.HttpRequestMessage, System.Net.Http.HttpResponseMessage> reply) : System.Net.Http.HttpMessageHandler
    {
        public int Requests;

        protected override Task<System.Net.Http.HttpResponseMessage> SendAsync(System.Net.Http.HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Requests);
            return Task.FromResult(reply(request));
        }
    }

    private static System.Net.Http.HttpResponseMessage Redirect(string to)
    {
        var r = new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.Found);
        r.Headers.Location = new Uri(to, UriKind.RelativeOrAbsolute);
        return r;
    }

    [Fact]
    public async Task A_redirect_off_the_web_fails_with_its_reason_and_a_password_in_the_address_is_never_written()
    {
        using var dir = new TempDir();
        var capture = new Engine.CapturingLogSink();
        using var host = new Engine.HeadlessHost();
        host.World.Log.AddSink(capture);
        var toFile = new Answer(_ => Redirect("file:///etc/passwd"));
        var service = new LocalRemoteConfigService("http://config.invalid/rc.json", dir.Path, TimeSpan.FromSeconds(2), handler: toFile);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Contains("redirected to \"file:\"", service.LastError);
        Assert.Contains(capture.Messages(Engine.LogLevel.Warning), m => m.Contains("redirected to \"file:\""));

        var loop = new Answer(r => Redirect(r.RequestUri!.AbsolutePath + "x"));
        service = new LocalRemoteConfigService("http://config.invalid/rc.json", dir.Path, TimeSpan.FromSeconds(2), handler: loop);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Contains("redirected more than", service.LastError);
        Assert.Equal(LocalRemoteConfigService.MaxRedirects + 1, loop.Requests);

        const string secret = "hunter2-secret";
        var onward = new Answer(r => r.RequestUri!.AbsolutePath == "/moved"
            ? new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new System.Net.Http.StringContent("{\"label\": \"hi\"}") }
            : Redirect("/moved"));
        var withPassword = $"http://player:{secret}@config.invalid/rc.json";
        service = new LocalRemoteConfigService(withPassword, dir.Path, TimeSpan.FromSeconds(2), handler: onward);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        var cache = File.ReadAllText(Path.Combine(dir.Path, LocalRemoteConfigService.CacheFileName));
        Assert.DoesNotContain(secret, cache);
        Assert.Contains("http://****@config.invalid/rc.json", cache);
        // The masked address in the cache still answers the next run from the cache.
        var again = new LocalRemoteConfigService(withPassword, dir.Path, TimeSpan.FromSeconds(2), handler: onward);
        await again.FetchAsync(TimeSpan.FromHours(1));
        Assert.True(again.LastFetchFromCache);

        var refused = new LocalRemoteConfigService($"http://player:{secret}@config.invalid/rc.json", null, TimeSpan.FromSeconds(2),
            handler: new Answer(_ => new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.Forbidden)));
        await refused.FetchAsync(TimeSpan.Zero);
        Assert.Contains("403", refused.LastError);
        Assert.DoesNotContain(secret, refused.LastError);
        Assert.DoesNotContain(capture.Messages(Engine.LogLevel.Warning), m => m.Contains(secret));
    }

    [Fact]
    public async Task A_file_address_is_read_as_the_file_it_names()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "rc.json");
        File.WriteAllText(file, "{\"label\": \"from a file address\"}");
        var service = new LocalRemoteConfigService(new Uri(file).AbsoluteUri, null);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        await service.ActivateAsync();
        Assert.Equal("from a file address", service.GetString("label"));
    }

    [Fact]
    public void Served_ad_config_reaches_the_container_through_start_up()
    {
        // Here ad_config is a JSON string that itself contains JSON, unlike the nested object in
        // the first test; the container must receive the unescaped text.
        using var server = new ConfigServer { Document = "{\"ad_config\": \"{\\\"first_interstitial_level\\\": 9}\"}" };
        using var dir = new TempDir();
        using var w = new BootWorld();
        var local = new LocalRemoteConfigService(server.Url, dir.Path, TimeSpan.FromSeconds(5));
        GameServices.Current = w.Set with { RemoteConfig = local };
        // The limit is large because frames run much faster than real time here, and start-up
        // could otherwise give up waiting before the server replies.
        w.Boot(sdk => sdk._serviceWaitLimitSeconds = 1000f);

        // Real network time passes between frames here.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The deadline only keeps a failed run from looping forever; the assertion after the loop
        // decides the result.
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
