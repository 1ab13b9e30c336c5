using System;
using Engine;

namespace Desktop;

/// <summary>No window can be opened on this machine.</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>What a player who meets the message should know about the one way to run without a window.</summary>
    public const string Hint = "the game is played in a window on a desktop (X11, or Wayland with XWayland); "
                               + "--headless runs it without one for tests and tools, not for playing";

    public NoDisplayException(string message) : base(message) { }

    /// <summary>True when the message is in game.log already (and on standard error through it).</summary>
    public bool InLog { get; private init; }

    /// <summary>The exception with its message written to the log first, for a problem the log file should keep.</summary>
    public static NoDisplayException Logged(LogHub log, string message)
    {
        log.Error($"[Desktop] {message}");
        return new NoDisplayException(message) { InLog = true };
    }
}
