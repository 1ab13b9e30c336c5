using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public interface IAnalyticsService
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
