using System.Collections.Generic;

namespace Services.Recording;

/// <summary>Test double: keeps every event for assertions.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
}
