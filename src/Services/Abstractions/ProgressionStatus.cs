/*
 * Tells IGameAnalyticsService.AddProgressionEvent whether a progression started, completed or
 * failed.
 */
namespace Services;

// ---------------- game analytics ----------------

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
