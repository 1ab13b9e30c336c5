using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// ---------------- game analytics ----------------

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
