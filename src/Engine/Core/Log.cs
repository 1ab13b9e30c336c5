/*
 * Static shortcut to the current world's LogHub, fetched on each call, so messages follow
 * whichever world is current.
 */
namespace Engine;

/// <summary>The running world's log.</summary>
public static class Log
{
    private static LogHub H => World.CurrentOrThrow.Log;
    public static void Info(string message) => H.Info(message);
    public static void Warning(string message) => H.Warning(message);
    public static void Error(string message) => H.Error(message);
}
