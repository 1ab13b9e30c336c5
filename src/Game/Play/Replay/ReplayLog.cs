namespace Game.Play.Replay;

/// <summary>A replay file as read: the start state, the frames, and the end the recording reached if it got there.</summary>
public sealed record ReplayLog(ReplayHeader Header, IReadOnlyList<ReplayRun> Runs, int? EndFrames, string? EndHash)
{
    public int FrameCount
    {
        get
        {
            var n = 0;
            foreach (var r in Runs) n += r.Count;
            return n;
        }
    }
}
