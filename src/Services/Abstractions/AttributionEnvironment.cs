using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// ---------------- attribution ----------------

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
