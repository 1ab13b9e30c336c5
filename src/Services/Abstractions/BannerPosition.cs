using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// ---------------- ad mediation ----------------

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
