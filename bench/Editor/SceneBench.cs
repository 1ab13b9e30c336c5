using System.IO;
using BenchmarkDotNet.Attributes;
using Game.Editor;
using TestSupport;

namespace Bench.Editor;

/// <summary>
/// One edit brought into the editor's scene of the largest level the loader takes (12x125 block, 10x24 bank): the
/// edit itself with its checks, then the scene kept in step with it. A recolour is what most of a drag does; a cell
/// of another kind swaps its figure for a new one; a row added or taken lays the whole block out again. Each has to
/// fit in a frame with the drawing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SceneBench
{
    private LevelEditor _editor = null!;
    private SceneBoard _board = null!;
    private TempDir _dir = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = new TempDir();
        var file = Path.Combine(_dir.Path, "largest.json");
        File.Copy(Path.Combine(Path.GetDirectoryName(RepoAssets.Directory)!, "bench", "levels", "editor-12x125.json"), file);
        _editor = LevelEditor.Open(RepoAssets.Directory, file);
        _board = new SceneBoard(RepoAssets.Directory, "largest.json");
        _board.Show(_editor);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _board.Dispose();
        _dir.Dispose();
    }

    [Benchmark]
    public bool RecolourLargest()
    {
        _n++;
        _editor.Paint(EditorGrid.Targets, _n % 125, _n % 12, EditorCell.One(0, 1 + _n % 5));
        return _board.Show(_editor);
    }

    /// <summary>A row added at the back of the block, or taken away again: the whole block laid out anew.</summary>
    [Benchmark]
    public bool RowLargest()
    {
        _n++;
        if (_editor.State.Targets.Rows < 125) _editor.InsertRow(EditorGrid.Targets, 0);
        else _editor.RemoveRow(EditorGrid.Targets, 0);
        return _board.Show(_editor);
    }

    [Benchmark]
    public bool SwapKindLargest()
    {
        _n++;
        _editor.Paint(EditorGrid.Targets, _n % 125, _n % 12, EditorCell.One(_n % 2 == 0 ? 0 : 3, 1 + _n % 5));
        return _board.Show(_editor);
    }
}
