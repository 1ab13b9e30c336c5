using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
