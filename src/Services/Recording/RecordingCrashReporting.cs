using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services.Recording;

public sealed class RecordingCrashReporting : ICrashReportingService
{
    public bool ReportUncaughtExceptionsAsFatal { get; set; }
}
