using System;

namespace Desktop;

/// <summary>
/// Everything the window does only to keep frames short, in one place. None of it changes what the game does, and
/// none of it runs headless or in the tests' scenes: a slow frame there costs nothing.
/// <list type="bullet">
/// <item>Warm-up: the game's own code is compiled on a spare core while the splash shows (<see cref="Warmup"/>), so
/// the first level load, tap and result screen do not stop for the compiler.</item>
/// <item>Thread pool: the drawing batch is filled by pool threads on large scenes; the pool gets a thread per core,
/// started before the first such frame, instead of growing one thread at a time in the middle of play.</item>
/// <item>Collections while the splash shows: see <see cref="AfterBuildingAhead"/>; in the editor, once its scene is up
/// (<see cref="EditorSceneUp"/>).</item>
/// <item><c>[MethodImpl(MethodImplOptions.AggressiveOptimization)]</c> on engine and board methods: each runs once
/// per figure of a level load, and the first load comes before anything is warm, so those few are compiled
/// optimised from their first call rather than slow first and fast later. Only a JIT build reads the attribute;
/// the release is compiled ahead of time.</item>
/// </list>
/// </summary>
public static class FrameTuning
{
    /// <summary>Before the window opens.</summary>
    public static void BeforeWindow() => Warmup.Start();

    /// <summary>Once the window is open and the drawing is set up, before its first frame.</summary>
    public static void WindowOpened()
    {
        System.Threading.ThreadPool.GetMinThreads(out var workers, out var io);
        System.Threading.ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount), io);
        System.Threading.Tasks.Parallel.For(0, Environment.ProcessorCount * 4, static _ => System.Threading.Thread.SpinWait(2000));
    }

    /// <summary>
    /// After each frame the figure reserve builds ahead while the splash is up. The figures (the young generation's
    /// survivors) are collected a frame's worth at a time and once more after the last, so they are promoted here
    /// rather than in whichever frame next fills the young generation: the load's, otherwise (a pause of 8 to 9 ms
    /// there for a 6x160 block). Not on a result screen: there the young generation holds the level's own leftovers,
    /// and collecting them cost up to 13 ms in one frame.
    /// </summary>
    public static void AfterBuildingAhead(bool stillBuilding) =>
        GC.Collect(stillBuilding ? 0 : 1, GCCollectionMode.Forced, blocking: true);

    /// <summary>
    /// The editor's scene of a level has just been built (a frame that is long anyway). Everything the build left is
    /// collected and the survivors promoted now: otherwise the old generation's first collection fell on one of the
    /// first edits after it, a 23 ms stop in the middle of a stroke on the largest level.
    /// </summary>
    public static void EditorSceneUp() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
}
