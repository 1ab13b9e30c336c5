using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public interface IAttributionService
{
    void Start(AttributionConfig config);
    void TrackAdRevenue(AdRevenue revenue);
}
