using System.IO;
using BenchmarkDotNet.Attributes;
using Game.Editor;
using TestSupport;

namespace Bench.Editor;

/// <summary>
/// One edit in the level editor on the largest level the loader takes (12x125 block, 10x24 bank): the cell changes,
/// the history takes a step, and the summaries and every check (the loader's and the solver's before-playing ones)
/// are worked out again. It has to fit in a frame (16.7 ms at 60 fps) with the drawing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class EditBench
{
    private LevelEditor _editor = null!;
    private TempDir _dir = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = new TempDir();
        var file = Path.Combine(_dir.Path, "largest.json");
        File.Copy(Path.Combine(Path.GetDirectoryName(RepoAssets.Directory)!, "bench", "levels", "editor-12x125.json"), file);
        _editor = LevelEditor.Open(RepoAssets.Directory, file);
    }

    [GlobalCleanup]
    public void Cleanup() => _dir.Dispose();

    /// <summary>A paint that changes a cell (its colour alternates), as each cell of a drag does.</summary>
    [Benchmark]
    public int PaintLargest()
    {
        _n++;
        _editor.Paint(EditorGrid.Targets, _n % 125, _n % 12, EditorCell.One(_n % 2 == 0 ? 1 : 3, 1 + _n % 5));
        return _editor.Problems.Count;
    }

    [Benchmark]
    public int UndoLargest()
    {
        if (!_editor.Undo()) _editor.Paint(EditorGrid.Targets, 0, 0, EditorCell.One(1, 2));
        return _editor.Problems.Count;
    }
}
