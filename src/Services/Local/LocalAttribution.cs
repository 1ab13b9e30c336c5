using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Services.Analytics;

namespace Services.Local;

/// <summary>
/// Install attribution on the desktop: the start and every ad revenue go to attribution.jsonl in the data directory.
/// The app token is never written in the clear: file and log carry a masked form.
/// </summary>
public sealed class LocalAttribution : IAttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesEventFile _file;

    public LocalAttribution(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;
    public bool Started { get; private set; }

    /// <summary>Enough of a token to tell two apart in a log, never enough to use it.</summary>
    public static string Mask(string token) =>
        token.Length < 12 ? "****" : string.Concat("****", token.AsSpan(token.Length - 4));

    public void Start(AttributionConfig config)
    {
        if (Started) return;
        Started = true;
        var masked = Mask(config.AppToken);
        var environment = config.Environment.ToString().ToLowerInvariant();
        _file.Append("start", new KeyValuePair<string, object?>[] { new("app_token", masked), new("environment", environment) });
        World.Current?.Log.Info($"[Attribution] Started with app token {masked} ({environment}).");
        var callback = config.AttributionChanged;
        if (callback != null)
        {
            // A desktop install has no campaign behind it.
            var record = new AttributionRecord { TrackerName = "Organic", Network = "Organic" };
            FrameTimers.After(0, () => callback(record));
        }
    }

    public void TrackAdRevenue(AdRevenue revenue) =>
        _file.Append("ad_revenue", new KeyValuePair<string, object?>[]
        {
            new("source", revenue.Source), new("revenue", revenue.Revenue), new("currency", revenue.Currency),
            new("network", revenue.AdRevenueNetwork), new("unit", revenue.AdRevenueUnit), new("placement", revenue.AdRevenuePlacement),
        });
}
