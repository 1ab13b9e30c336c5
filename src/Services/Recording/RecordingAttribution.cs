/*
 * Keeps each start configuration and ad revenue in call order, and can make Start fail with a
 * chosen exception.
 */
using System;
using System.Collections.Generic;

namespace Services.Recording;

public sealed class RecordingAttribution : IAttributionService
{
    public List<AttributionConfig> Starts { get; } = new();
    public List<AdRevenue> Revenues { get; } = new();
    public Exception? ThrowOnStart { get; set; }

    public void Start(AttributionConfig config)
    {
        Starts.Add(config);
        // Thrown after recording, so a failed start is still listed.
        if (ThrowOnStart != null) throw ThrowOnStart;
    }

    public void TrackAdRevenue(AdRevenue revenue) => Revenues.Add(revenue);
}
