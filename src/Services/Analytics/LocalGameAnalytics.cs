/*
 * Turns each game analytics call into a named record with a fixed set of keys and appends it to
 * one JsonLinesEventFile. Records are appended whether or not Initialize has run; IsInitialized
 * only keeps that event from repeating.
 */
using System;
using System.Collections.Generic;

namespace Services.Analytics;

/// <summary>Game analytics on the desktop: progression, ad and initialisation events go to game_analytics.jsonl.</summary>
public sealed class LocalGameAnalytics : IGameAnalyticsService
{
    public const string FileName = "game_analytics.jsonl";

    private readonly JsonLinesEventFile _file;

    public LocalGameAnalytics(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(System.IO.Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // A second call returns here, so one instance appends "initialize" at most once.
        if (IsInitialized) return;
        IsInitialized = true;
        _file.Append("initialize", Array.Empty<KeyValuePair<string, object?>>());
    }

    /// <summary>
    /// The status goes out as its enum member name, so renaming a ProgressionStatus member changes
    /// what is recorded.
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
        // Appended before the listener runs, so events the listener logs in its callback come
        // after this one.
        _file.Append("tracking_authorization", new KeyValuePair<string, object?>[] { new("answer", "Authorized") });
        listener.Authorized();
    }
}
