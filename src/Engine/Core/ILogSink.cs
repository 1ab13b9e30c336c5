/*
 * Receives entries from LogHub, one call per message, by read-only reference.
 */
using System;
using System.Collections.Generic;

namespace Engine;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
