/*
 * Copies each logged event's parameters into name and value pairs, in call order, and passes them
 * to a single JsonLinesEventFile for analytics.jsonl under the given directory. A null utcNow goes
 * on unchanged, leaving the clock to that class.
 */
using System;
using System.Collections.Generic;

namespace Services.Analytics;

/// <summary>Analytics on the desktop: events go to analytics.jsonl in the data directory.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly JsonLinesEventFile _file;

    public LocalAnalytics(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(System.IO.Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // A list rather than a dictionary, so two parameters with the same name both reach Append.
        var list = new List<KeyValuePair<string, object?>>(parameters.Length);
        foreach (var p in parameters) list.Add(new(p.Name, p.Value));
        _file.Append(name, list);
    }
}
