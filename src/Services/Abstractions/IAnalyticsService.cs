/*
 * Logs a named event with zero or more AnalyticsParameter values.
 */
namespace Services;

public interface IAnalyticsService
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
