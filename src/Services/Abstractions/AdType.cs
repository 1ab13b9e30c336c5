using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public enum AdType
{
    Banner,
    Interstitial,
    RewardedVideo,
}
