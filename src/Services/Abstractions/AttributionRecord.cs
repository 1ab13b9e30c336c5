using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public sealed class AttributionRecord
{
    public string? TrackerName { get; init; }
    public string? Network { get; init; }
}
