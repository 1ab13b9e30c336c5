using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public interface ICrashReportingService
{
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}
