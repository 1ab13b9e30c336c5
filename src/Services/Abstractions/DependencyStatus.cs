using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// ---------------- remote configuration and its dependency check ----------------

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
