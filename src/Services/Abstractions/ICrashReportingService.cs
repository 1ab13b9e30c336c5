/*
 * Exposes the switch for reporting uncaught exceptions as fatal.
 */
namespace Services;

public interface ICrashReportingService
{
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}
