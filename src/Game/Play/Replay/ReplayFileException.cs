namespace Game.Play.Replay;

/// <summary>A file that is not a replay this build can play; the message names the file and, where it can, the line.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message) { }
}
