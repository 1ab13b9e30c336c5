/*
 * Carries the data handed to AttributionConfig.AttributionChanged; either text may be null.
 */
namespace Services;

public sealed class AttributionRecord
{
    public string? TrackerName { get; init; }
    public string? Network { get; init; }
}
