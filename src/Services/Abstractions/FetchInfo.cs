using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);
