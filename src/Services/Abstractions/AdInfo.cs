using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

/// <summary>What a paid impression carries.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);
