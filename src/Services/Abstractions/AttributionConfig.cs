/*
 * Bundles what IAttributionService.Start needs: the token and environment are fixed at
 * construction, while the AttributionChanged callback is optional and settable afterwards.
 */
using System;

namespace Services;

public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public Action<AttributionRecord>? AttributionChanged { get; set; }
}
