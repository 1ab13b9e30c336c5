/*
 * Receives log entries one at a time, each passed by read-only reference.
 */
namespace Engine;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
