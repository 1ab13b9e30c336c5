using System.Threading;
using System.Threading.Tasks;

namespace Game.Play.Hint;

/// <summary>
/// Where the hint's answers come from and go. The answer depends on the machine (the search stops on real time and
/// ends on another thread), so a recorded run notes each answer with the frame the game took it in, and a playback
/// gives the game those answers at those frames instead of searching.
/// </summary>
public interface IHintRelay
{
    /// <summary>Starts looking for the answer for <paramref name="board"/> with <paramref name="search"/>'s settings.</summary>
    Task<HintAnswer> Search(HintBoard board, HintSearch search, CancellationToken cancel);

    /// <summary>The game took <paramref name="answer"/> in this frame.</summary>
    void Taken(HintAnswer answer);
}
