/*
 * Appends each logged event to a list in call order, keeping the parameter array itself rather
 * than a copy.
 */
using System.Collections.Generic;

namespace Services.Analytics;

/// <summary>Test double: keeps every event for assertions.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
}
