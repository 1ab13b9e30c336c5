/*
 * Holds the crash-reporting switch as a plain value, hooking no exception handler.
 */
namespace Services.Recording;

public sealed class RecordingCrashReporting : ICrashReportingService
{
    public bool ReportUncaughtExceptionsAsFatal { get; set; }
}
