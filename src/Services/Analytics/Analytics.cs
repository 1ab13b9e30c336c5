/*
 * Records analytics events, either as lines of JSON on disk or in memory for tests. The two
 * desktop services turn each call into an event name with name/value pairs and hand them to their
 * own JsonLinesEventFile, which formats the line, stamps the time and appends it. The two
 * recording services write nothing and keep the calls in lists. RecordingGameAnalyticsService can
 * also hold a tracking request in PendingListener until the test calls Answer, whereas the desktop
 * service answers inside the request itself.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;

namespace Services.Analytics;

/// <summary>Appends one JSON object per line: {"event": …, "parameters": {…}, "timestamp": "…Z"}.</summary>
public sealed class JsonLinesEventFile
{
    /// <summary>
    /// The clock for the timestamps; passing one in makes the written lines predictable.
    /// </summary>
    private readonly Func<DateTime> _utcNow;
    private readonly AppendFile _file;

    public JsonLinesEventFile(string path, Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new AppendFile(path, "the events of " + System.IO.Path.GetFileName(path));
    }

    public string Path => _file.Path;

    /// <summary>
    /// Builds the whole object in memory first, so an exception while formatting leaves the file
    /// without a partial line.
    /// </summary>
    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer; disposing it at the end of this block flushes the last
        // bytes into the stream before they are read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            foreach (var (name, value) in parameters)
            {
                // Long, int and double stay JSON numbers and null stays null; other types become
                // text, so a bool true is written as the string "True". A double must be finite,
                // because the writer throws on NaN and infinity.
                switch (value)
                {
                    case null: json.WriteNull(name); break;
                    case long l: json.WriteNumber(name, l); break;
                    case int i: json.WriteNumber(name, i); break;
                    case double d: json.WriteNumber(name, d); break;
                    default: json.WriteString(name, value.ToString()); break;
                }
            }
            json.WriteEndObject();
            // ToUniversalTime makes the literal Z true for a clock that returns local time; a
            // DateTime of unspecified kind is treated as local.
            json.WriteString("timestamp", _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        // One append per event, so a crash loses at most the line being written; a folder that refuses it keeps it in memory.
        _file.AppendLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }
}

/// <summary>Analytics on the desktop: events go to analytics.jsonl in the data directory.</summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly JsonLinesEventFile _file;

    public DesktopAnalyticsService(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(System.IO.Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;

    /// <summary>
    /// Copies the parameters into pairs in the order given, which is also their order in the
    /// written line.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var list = new List<KeyValuePair<string, object?>>(parameters.Length);
        foreach (var p in parameters) list.Add(new(p.Name, p.Value));
        _file.Append(name, list);
    }
}

/// <summary>Game analytics on the desktop: progression, ad and initialisation events go to game_analytics.jsonl.</summary>
public sealed class DesktopGameAnalyticsService : IGameAnalyticsService
{
    public const string FileName = "game_analytics.jsonl";

    private readonly JsonLinesEventFile _file;

    public DesktopGameAnalyticsService(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(System.IO.Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // The "initialize" event is written once per instance, however often this is called.
        if (IsInitialized) return;
        IsInitialized = true;
        _file.Append("initialize", Array.Empty<KeyValuePair<string, object?>>());
    }

    /// <summary>
    /// The status is stored by its enum member name, so renaming a member changes what is written.
    /// </summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        _file.Append("progression", new KeyValuePair<string, object?>[] { new("status", status.ToString()), new("progression", progression) });

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        _file.Append("ad", new KeyValuePair<string, object?>[]
        {
            new("action", action.ToString()), new("adType", adType.ToString()), new("adSdkName", adSdkName), new("placement", placement),
        });

    /// <summary>Desktops have no tracking prompt; the answer is authorised at once.</summary>
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        // The answer is recorded first, then the listener is called before this method returns, so
        // callers must be ready for the callback during the request.
        _file.Append("tracking_authorization", new KeyValuePair<string, object?>[] { new("answer", "Authorized") });
        listener.Authorized();
    }
}

/// <summary>Test double: keeps every event for assertions.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    /// <summary>
    /// Keeps the caller's array itself, so changing that array afterwards also changes the recorded
    /// event.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
}

public enum TrackingAnswer
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Test double: keeps progression and ad events; answers the tracking request as told, or holds it until <see cref="Answer"/>.</summary>
public sealed class RecordingGameAnalyticsService : IGameAnalyticsService
{
    public List<(ProgressionStatus Status, string Progression)> Progressions { get; } = new();
    public List<(AdAction Action, AdType AdType, string AdSdkName, string Placement)> AdEvents { get; } = new();

    /// <summary>
    /// Counts repeated calls too, so a test can detect a second initialisation that IsInitialized
    /// alone would hide.
    /// </summary>
    public int InitializeCalls { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The answer given at once to a tracking request; null holds the request (the player has not answered yet).</summary>
    public TrackingAnswer? ImmediateAnswer { get; set; }

    public int TrackingRequests { get; private set; }
    /// <summary>
    /// Holds one listener; a further held request replaces it.
    /// </summary>
    public ITrackingAuthorizationListener? PendingListener { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) => AdEvents.Add((action, adType, adSdkName, placement));

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        TrackingRequests++;
        // The pattern tests for null only, so NotDetermined, although it is the enum's zero value,
        // is delivered at once and not held.
        if (ImmediateAnswer is { } answer) Deliver(listener, answer);
        else PendingListener = listener;
    }

    /// <summary>Delivers the player's answer to the held request.</summary>
    public void Answer(TrackingAnswer answer)
    {
        // Answering with no held request throws, which exposes a test that answers too early or
        // twice.
        var listener = PendingListener ?? throw new InvalidOperationException("No tracking request is waiting for an answer.");
        // Cleared before delivery, so a listener that asks again from its callback is held as a
        // new request and not wiped out.
        PendingListener = null;
        Deliver(listener, answer);
    }

    /// <summary>
    /// Maps each answer to one listener method; Authorized is handled by the default branch.
    /// </summary>
    private static void Deliver(ITrackingAuthorizationListener listener, TrackingAnswer answer)
    {
        switch (answer)
        {
            case TrackingAnswer.NotDetermined: listener.NotDetermined(); break;
            case TrackingAnswer.Restricted: listener.Restricted(); break;
            case TrackingAnswer.Denied: listener.Denied(); break;
            default: listener.Authorized(); break;
        }
    }
}
