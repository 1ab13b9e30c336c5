/*
 * Order matters: ConsoleLogSink filters by comparing levels, lowest severity first.
 */
using System;
using System.Collections.Generic;

namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
