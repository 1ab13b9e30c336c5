using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using Engine;

namespace Services.RemoteConfig;

/// <summary>
/// Remote configuration on the desktop: a JSON object of parameters read from a local file or an http(s) address.
/// A successful fetch is cached in the data directory with its time, so a fetch within the cache expiration is
/// answered from the cache without reading the source. Values become current only on activation.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string CacheFileName = "remote_config_cache.json";

    /// <summary>A remote document larger than this is refused rather than read into memory.</summary>
    public const int MaxDocumentBytes = 1 << 20;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _source;
    // The source as logs and the cache show it: a password in the address never reaches a file.
    private readonly string _shownSource;
    private readonly string? _cachePath;
    private readonly TimeSpan _requestTimeout;
    private readonly Func<DateTime> _utcNow;
    private readonly HttpMessageHandler? _handler;
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private DateTime _lastSuccess = DateTime.MinValue;
    private bool _activatedCurrentFetch = true;

    /// <param name="source">A file path or an http(s) address; empty means there is nothing to fetch from.</param>
    /// <param name="dataDirectory">Where the cache file lives; null keeps no cache.</param>
    public LocalRemoteConfigService(string source, string? dataDirectory, TimeSpan? requestTimeout = null,
        Func<DateTime>? utcNow = null, HttpMessageHandler? handler = null)
    {
        _source = source ?? "";
        _shownSource = MaskCredentials(_source);
        _cachePath = dataDirectory == null ? null : Path.Combine(dataDirectory, CacheFileName);
        _requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(3);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _handler = handler;
        Info = new FetchInfo(LastFetchStatus.Pending, DateTime.MinValue);
    }

    public FetchInfo Info { get; private set; }

    /// <summary>Why the last fetch failed; null after a success.</summary>
    public string? LastError { get; private set; }

    /// <summary>True when the last successful fetch was answered from the cache file.</summary>
    public bool LastFetchFromCache { get; private set; }

    public IReadOnlyCollection<string> Keys => _active.Keys;

    public string GetString(string key) => _active.TryGetValue(key, out var v) ? v : "";

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        // The caller's log, captured on the main thread; the rest of this method resumes there too.
        var log = World.Current?.Log;
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        var now = _utcNow();
        var cached = ReadCache();
        if (cached != null && cached.Value.Source == _shownSource && now - cached.Value.FetchTime < cacheExpiration && cached.Value.FetchTime <= now)
        {
            Succeed(cached.Value.Parameters, cached.Value.FetchTime, fromCache: true);
            return;
        }
        try
        {
            var parameters = await ReadSourceAsync().ConfigureAwait(true);
            Succeed(parameters, now, fromCache: false);
            WriteCache(parameters, now);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the fetch ends as a failure with its reason: never left pending without a word.
            LastError = MaskCredentials(e is OperationCanceledException ? $"no answer from {_source} within {_requestTimeout.TotalSeconds:0.#} s" : e.Message);
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
            log?.Warning("[RemoteConfig] Fetch failed: " + LastError);
        }
    }

    public Task<bool> ActivateAsync()
    {
        if (_fetched == null || _activatedCurrentFetch) return Task.FromResult(false);
        _activatedCurrentFetch = true;
        var changed = !SameValues(_active, _fetched);
        _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
        return Task.FromResult(changed);
    }

    private void Succeed(Dictionary<string, string> parameters, DateTime fetchTime, bool fromCache)
    {
        _fetched = parameters;
        _activatedCurrentFetch = false;
        _lastSuccess = fetchTime;
        LastError = null;
        LastFetchFromCache = fromCache;
        Info = new FetchInfo(LastFetchStatus.Success, _lastSuccess);
    }

    private async Task<Dictionary<string, string>> ReadSourceAsync()
    {
        if (_source.Length == 0) throw new InvalidDataException("no remote configuration source is set");
        string text;
        var path = _source;
        if (Uri.TryCreate(_source, UriKind.Absolute, out var uri) && !(uri.IsFile && !_source.Contains("://", StringComparison.Ordinal)))
        {
            if (uri.IsFile)
            {
                // A file:// address names a local file: read as the path it stands for.
                if (!uri.IsLoopback && uri.Host.Length > 0) throw new NotSupportedException($"file addresses on another machine are not read ({_shownSource})");
                path = uri.LocalPath;
            }
            else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                throw new NotSupportedException($"only http(s) addresses and file paths are read, not \"{uri.Scheme}:\"");
            else path = null;
        }
        if (path == null) text = await DownloadAsync(uri!).ConfigureAwait(false);
        else
        {
            text = await Task.Run(() => OutsideFile.ReadAllText(path, MaxDocumentBytes, _requestTimeout)).ConfigureAwait(false);
        }
        return ParseDocument(text);
    }

    /// <summary>Redirects followed before a fetch gives up.</summary>
    public const int MaxRedirects = 5;

    private async Task<string> DownloadAsync(Uri uri)
    {
        // Redirects are followed here, not by the client, so that each new address is checked and a refusal says why.
        using var client = _handler == null ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
            : new HttpClient(_handler, disposeHandler: false);
        client.Timeout = Timeout.InfiniteTimeSpan;
        using var cts = new CancellationTokenSource(_requestTimeout);
        var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        for (var hops = 0; (int)response.StatusCode is >= 300 and < 400 && response.Headers.Location != null; hops++)
        {
            var next = response.Headers.Location.IsAbsoluteUri ? response.Headers.Location : new Uri(uri, response.Headers.Location);
            response.Dispose();
            if (hops >= MaxRedirects) throw new HttpRequestException($"{MaskCredentials(uri.ToString())} redirected more than {MaxRedirects} times");
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new NotSupportedException($"{MaskCredentials(uri.ToString())} redirected to \"{next.Scheme}:\" ({MaskCredentials(next.ToString())}); only http(s) redirects are followed");
            uri = next;
            response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        }
        using var _ = response;
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{MaskCredentials(uri.ToString())} answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength > MaxDocumentBytes)
            throw new InvalidDataException($"{MaskCredentials(uri.ToString())} sent more than {MaxDocumentBytes} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxDocumentBytes) throw new InvalidDataException($"{MaskCredentials(uri.ToString())} sent more than {MaxDocumentBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A JSON object of parameter names to values; a value that is not a text is kept as its JSON text.</summary>
    public static Dictionary<string, string> ParseDocument(string text)
    {
        using var doc = JsonDocument.Parse(text, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the remote configuration document must be a JSON object of parameters");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            result[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        return result;
    }

    // ---------------- cache file ----------------

    private (string Source, DateTime FetchTime, Dictionary<string, string> Parameters)? ReadCache()
    {
        if (_cachePath == null) return null;
        try
        {
            // Read on the main thread: a FIFO or a device in its place is refused at once, never waited on.
            using var doc = JsonDocument.Parse(GuardedFile.ReadAllText(_cachePath, 2 * MaxDocumentBytes, followLinks: false));
            var root = doc.RootElement;
            var source = root.GetProperty("source").GetString() ?? "";
            var time = DateTime.Parse(root.GetProperty("fetch_time").GetString()!, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("parameters").EnumerateObject()) parameters[p.Name] = p.Value.GetString() ?? "";
            return (source, time, parameters);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException or ArgumentException)
        {
            // A damaged cache (a missing or null time among them) only costs a fetch, and the next success replaces it.
            return null;
        }
    }

    private void WriteCache(Dictionary<string, string> parameters, DateTime fetchTime)
    {
        if (_cachePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("source", _shownSource);
                json.WriteString("fetch_time", fetchTime.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                json.WriteStartObject("parameters");
                foreach (var (k, v) in parameters) json.WriteString(k, v);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            // Written aside and renamed over, so a crash never leaves half a cache.
            GuardedFile.WriteAtomic(_cachePath, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The fetched values are in memory for this run; the next fetch writes the cache again.
            DataFolderWrites.Current.Failed("the remote configuration cache", _cachePath, e);
        }
    }

    /// <summary>An address with any user name and password in it replaced by "****"; other text as it is.</summary>
    public static string MaskCredentials(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        // scheme://user:password@host → scheme://****@host, wherever an address appears in the text.
        return System.Text.RegularExpressions.Regex.Replace(text, @"([A-Za-z][A-Za-z0-9+.\-]*://)[^/\s@]+@", "$1****@");
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }
}
