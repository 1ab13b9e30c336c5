using System.IO;
using System.Linq;
using System.Security.Cryptography;
using Game.Assets;
using Game.Play.Solver;

namespace Game.Editor;

/// <summary>
/// The level being edited: its cells and settings, the tools that change them, the undo history, and what the
/// loader and the solver's checks say of it after every change. Reads and writes only its own file (and the level
/// list when asked). Draws nothing: the window shows it and turns input into these calls.
/// </summary>
public sealed class LevelEditor
{
    private readonly List<LevelState> _undo = new();
    private readonly List<LevelState> _redo = new();
    private LevelState? _strokeStart;
    private string _savedText;
    private byte[]? _diskHash;
    private bool _commentsOnDisk;

    private LevelEditor(string path, string assetsDirectory, GameAssets? assets, string? assetsProblem, LevelState state, string savedText)
    {
        FilePath = Path.GetFullPath(path);
        AssetsDirectory = assetsDirectory;
        Assets = assets;
        AssetsProblem = assetsProblem;
        State = state;
        _savedText = savedText;
    }

    public string FilePath { get; }
    public string AssetsDirectory { get; }
    /// <summary>Themes, templates and tutorials the level is checked against; null when the assets folder itself is broken.</summary>
    public GameAssets? Assets { get; }
    public string? AssetsProblem { get; }
    public LevelState State { get; private set; }
    /// <summary>The file did not exist: this is a new level, written at the first save.</summary>
    public bool IsNew { get; private set; }
    /// <summary>Why the file could not be opened as a level (its text is kept; the editor starts from a new level).</summary>
    public string? OpenedBroken { get; private set; }
    /// <summary>The text of a file that could not be opened, kept until it is saved beside.</summary>
    public string? BrokenText { get; private set; }

    public LevelTheme? Theme => Assets != null && Assets.Themes.TryGetValue(State.Theme, out var t) ? t : null;
    public TemplateCatalog Templates => Assets?.Templates ?? new TemplateCatalog();

    public IReadOnlyList<EditorProblem> Problems { get; private set; } = Array.Empty<EditorProblem>();
    /// <summary>The loader takes the level as it stands (it may still be unwinnable): it can be played and proved.</summary>
    public bool Loads { get; private set; }
    public LevelSummary Summary { get; private set; } = null!;
    /// <summary>The text a save would write now.</summary>
    public string Text { get; private set; } = "";
    /// <summary>The level differs from the file as opened or last saved (or the file could not be opened as a level).</summary>
    public bool Dirty => !string.Equals(Text, _savedText, StringComparison.Ordinal) || BrokenText != null;
    /// <summary>Counts every change of the level (edits, undo, redo); a proof of an older one is stale.</summary>
    public int Revision { get; private set; }
    /// <summary>Why the last edit was refused (a limit, a place outside the grid); null when it was made.</summary>
    public string? Refused { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>
    /// Opens a level file, or starts a new level there when it does not exist (as --new-level makes it). A file that
    /// does not parse still opens, with why listed and its text kept.
    /// </summary>
    public static LevelEditor Open(string assetsDirectory, string path)
    {
        GameAssets? assets = null;
        string? assetsProblem = null;
        try
        {
            assets = GameAssets.Load(assetsDirectory, new NoFigures(), loadLevelList: false);
        }
        catch (AssetException e)
        {
            assetsProblem = $"the assets in {assetsDirectory} have problems, so the level cannot be checked:{Environment.NewLine}{e.Message}";
        }
        var fresh = NewLevel(assets);
        if (!File.Exists(path))
        {
            var created = new LevelEditor(path, assetsDirectory, assets, assetsProblem, fresh, "") { IsNew = true };
            created.Recheck();
            return created;
        }
        var bytes = Engine.GuardedFile.ReadAllBytes(path);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var state = LevelText.Parse(text, out var why);
        // Unchanged means as opened: a file laid out by hand otherwise is not "changed" until an edit (its save writes the usual layout).
        var editor = new LevelEditor(path, assetsDirectory, assets, assetsProblem, state ?? fresh, state == null ? text : LevelText.Format(state))
        {
            _diskHash = SHA256.HashData(bytes),
            _commentsOnDisk = LevelText.HasComments(text),
        };
        if (state == null)
        {
            editor.OpenedBroken = $"{Path.GetFileName(path)} could not be opened as a level ({why}); the editor shows a new level, and the first save keeps the old text beside it";
            editor.BrokenText = text;
        }
        editor.Recheck();
        return editor;
    }

    /// <summary>The values a freshly created level starts with, in the first theme.</summary>
    public static LevelState NewLevel(GameAssets? assets)
    {
        var theme = assets == null || assets.Themes.Count == 0 ? "candy"
            : assets.Themes.ContainsKey("candy") ? "candy" : assets.Themes.Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        return new LevelState { Theme = theme };
    }

    // ---------------- edits ----------------

    /// <summary>A drag paints many cells as one step of the history.</summary>
    public void BeginStroke() => _strokeStart ??= State.Clone();

    public void EndStroke()
    {
        if (_strokeStart == null) return;
        var before = _strokeStart;
        _strokeStart = null;
        if (LevelText.Format(before) != Text) Push(before);
    }

    public bool Paint(EditorGrid grid, int row, int column, EditorCell? cell)
    {
        // A held button paints the cell under it every frame: a cell that already holds the brush costs nothing.
        var held = State.Grid(grid);
        if (held.Contains(row, column) && held[row, column] == cell)
        {
            Refused = null;
            return true;
        }
        return Edit(s =>
        {
            var g = s.Grid(grid);
            if (!g.Contains(row, column)) return "that cell is outside the grid";
            g[row, column] = cell;
            return null;
        });
    }

    public bool Erase(EditorGrid grid, int row, int column) => Paint(grid, row, column, null);

    public bool FillRow(EditorGrid grid, int row, EditorCell? cell) => FillRect(grid, row, 0, row, State.Grid(grid).Columns - 1, cell);

    public bool FillColumn(EditorGrid grid, int column, EditorCell? cell) => FillRect(grid, 0, column, State.Grid(grid).Rows - 1, column, cell);

    /// <summary>Fills every cell between two corners (in either order).</summary>
    public bool FillRect(EditorGrid grid, int row0, int column0, int row1, int column1, EditorCell? cell) => Edit(s =>
    {
        var g = s.Grid(grid);
        if (!g.Contains(row0, column0) || !g.Contains(row1, column1)) return "that area is outside the grid";
        for (var r = Math.Min(row0, row1); r <= Math.Max(row0, row1); r++)
            for (var c = Math.Min(column0, column1); c <= Math.Max(column0, column1); c++)
                g[r, c] = cell;
        return null;
    });

    /// <summary>Adds an empty row before <paramref name="at"/> (the row count puts it last).</summary>
    public bool InsertRow(EditorGrid grid, int at) => Edit(s =>
    {
        var g = s.Grid(grid);
        if (at < 0 || at > g.Rows) return "no such row";
        g.InsertRow(at);
        return null;
    });

    public bool RemoveRow(EditorGrid grid, int at) => Edit(s =>
    {
        var g = s.Grid(grid);
        if (at < 0 || at >= g.Rows) return "no such row";
        if (g.Rows == 1) return "a grid keeps at least one row";
        g.RemoveRow(at);
        return null;
    });

    public bool InsertColumn(EditorGrid grid, int at) => Edit(s =>
    {
        var g = s.Grid(grid);
        if (at < 0 || at > g.Columns) return "no such column";
        g.InsertColumn(at);
        return null;
    });

    public bool RemoveColumn(EditorGrid grid, int at) => Edit(s =>
    {
        var g = s.Grid(grid);
        if (at < 0 || at >= g.Columns) return "no such column";
        if (g.Columns == 1) return "a grid keeps at least one column";
        g.RemoveColumn(at);
        return null;
    });

    /// <summary>Moves the cells between two corners by a number of rows and columns; the cells they leave are emptied.</summary>
    public bool MoveSelection(EditorGrid grid, int row0, int column0, int row1, int column1, int rows, int columns) => Edit(s =>
    {
        var g = s.Grid(grid);
        var (top, left, bottom, right) = (Math.Min(row0, row1), Math.Min(column0, column1), Math.Max(row0, row1), Math.Max(column0, column1));
        if (!g.Contains(top, left) || !g.Contains(bottom, right)) return "that area is outside the grid";
        if (!g.Contains(top + rows, left + columns) || !g.Contains(bottom + rows, right + columns)) return "the selection would leave the grid";
        var copy = new EditorCell?[bottom - top + 1, right - left + 1];
        for (var r = top; r <= bottom; r++)
            for (var c = left; c <= right; c++)
            {
                copy[r - top, c - left] = g[r, c];
                g[r, c] = null;
            }
        for (var r = top; r <= bottom; r++)
            for (var c = left; c <= right; c++)
                g[r + rows, c + columns] = copy[r - top, c - left];
        return null;
    });

    public bool SetTheme(string theme) => Edit(s =>
    {
        if (Assets != null && !Assets.Themes.ContainsKey(theme)) return $"there is no theme \"{theme}\" (themes/{theme}.json)";
        s.Theme = theme;
        return null;
    });

    /// <param name="tutorial">Null for none.</param>
    public bool SetTutorial(string? tutorial) => Edit(s =>
    {
        if (tutorial != null && Assets != null && !Assets.Tutorials.ContainsKey(tutorial)) return $"there is no tutorial \"{tutorial}\" (tutorials/{tutorial}.json)";
        s.Tutorial = tutorial;
        return null;
    });

    public bool SetSpacing(float value) => Edit(s => { s.Spacing = Round(value); return null; });
    public bool SetPlayerUnitSpacing(float value) => Edit(s => { s.PlayerUnitSpacing = Round(value); return null; });
    public bool SetMoveSpeedY(float value) => Edit(s => { s.MoveSpeedY = Round(value); return null; });

    /// <summary>
    /// Replaces the whole level (grids and settings) with a level's text, such as a draft, as one step of the
    /// history. Text that is not a level, or breaks a limit, leaves the level as it was.
    /// </summary>
    public bool ReplaceWith(string levelText)
    {
        EndStroke();
        var state = LevelText.Parse(levelText, out var why);
        if (state == null)
        {
            Refused = $"that is not a level: {why}";
            return false;
        }
        if (Limits.Check(state) is { } limit)
        {
            Refused = limit;
            return false;
        }
        Refused = null;
        var text = LevelText.Format(state);
        if (text == Text) return true;
        // The old state is not changed again (edits change the current one), so it can be kept as it is.
        Push(State);
        State = state;
        Changed(text);
        return true;
    }

    // Steps of a setting land on hundredths, as a designer types them, not on 0.30000001.
    private static float Round(float v) => MathF.Round(v * 100f) / 100f;

    public bool Undo()
    {
        EndStroke();
        if (_undo.Count == 0) return false;
        _redo.Add(State);
        State = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Changed();
        return true;
    }

    public bool Redo()
    {
        EndStroke();
        if (_redo.Count == 0) return false;
        _undo.Add(State);
        State = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Changed();
        return true;
    }

    /// <summary>Applies a change; a change that would break a limit (or that says why it cannot be made) leaves the level as it was.</summary>
    private bool Edit(Func<LevelState, string?> change)
    {
        var before = State.Clone();
        var broken = Limits.Check(before);
        var why = change(State);
        // A file opened past a limit can still be edited, as long as the edit breaks nothing new.
        if (why == null && Limits.Check(State) is { } limit && limit != broken) why = limit;
        if (why != null)
        {
            State = before;
            Refused = why;
            return false;
        }
        Refused = null;
        var text = LevelText.Format(State);
        if (text == Text) return true;
        if (_strokeStart == null) Push(before);
        Changed(text);
        return true;
    }

    private void Push(LevelState before)
    {
        _undo.Add(before);
        _redo.Clear();
    }

    private void Changed(string? text = null)
    {
        Revision++;
        Recheck(text);
    }

    // ---------------- checks ----------------

    /// <summary>The summaries, then every loader problem and every reason the solver's checks give before playing.</summary>
    private void Recheck(string? text = null)
    {
        Text = text ?? LevelText.Format(State);
        Summary = LevelSummary.Of(State, Theme, Templates);
        var problems = new List<EditorProblem>();
        if (AssetsProblem != null) problems.Add(new EditorProblem(AssetsProblem, Array.Empty<CellPlace>()));
        if (Assets != null)
        {
            LevelData? level = null;
            try
            {
                level = Assets.LoadLevelText(Text, Path.GetFileName(FilePath));
            }
            catch (AssetException e)
            {
                foreach (var p in e.Problems) problems.Add(new EditorProblem($"{p.Location}: {p.Reason}", EditorProblem.PlacesOf(p.Location)));
            }
            Loads = level != null;
            if (level != null)
                foreach (var why in LevelChecks.Check(level, Assets.Templates).Unwinnable)
                    problems.Add(new EditorProblem(why, PlacesOfColour(why)));
        }
        Problems = problems;
    }

    /// <summary>A balance reason names its colour ("colour 3 (Lemon): …"): it points at every cell of that colour.</summary>
    private List<CellPlace> PlacesOfColour(string why)
    {
        var places = new List<CellPlace>();
        if (!why.StartsWith("colour ", StringComparison.Ordinal)) return places;
        var end = why.IndexOf(' ', 7);
        if (end < 0 || !int.TryParse(why.AsSpan(7, end - 7), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var colour))
            return places;
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var g = State.Grid(grid);
            for (var r = 0; r < g.Rows; r++)
                for (var c = 0; c < g.Columns; c++)
                    if (g[r, c] is { Kind: >= 0 } cell && (cell.First == colour || (grid == EditorGrid.Shooters && cell.Second == colour)))
                        places.Add(new CellPlace(grid, r, c));
        }
        return places;
    }

    // ---------------- save ----------------

    /// <summary>
    /// Writes the level in the loader's format, atomically. A file changed by someone else since it was opened or
    /// last saved is not overwritten unless <paramref name="overwriteChanged"/>; a file whose comments the save would
    /// drop is not written unless <paramref name="dropComments"/>, and then its old text is kept beside it first.
    /// A failure leaves the file and the edits as they were.
    /// </summary>
    public SaveResult Save(bool overwriteChanged = false, bool dropComments = false)
    {
        EndStroke();
        byte[]? onDisk;
        try
        {
            onDisk = File.Exists(FilePath) ? Engine.GuardedFile.ReadAllBytes(FilePath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveResult(SaveStatus.Failed, $"{FilePath} cannot be read to check it: {e.Message}; nothing was written, the edits are still here");
        }
        var hash = onDisk == null ? null : SHA256.HashData(onDisk);
        var changed = _diskHash == null ? hash != null : hash == null || !hash.AsSpan().SequenceEqual(_diskHash);
        if (changed && !overwriteChanged)
            return new SaveResult(SaveStatus.ChangedOnDisk,
                hash == null ? $"{Path.GetFileName(FilePath)} was removed since it was opened; save it again?"
                    : $"{Path.GetFileName(FilePath)} was changed on disk since it was opened; overwrite it with the edited level?");
        var keepBeside = onDisk != null && (BrokenText != null || (_commentsOnDisk && !changed) || (changed && LevelText.HasComments(System.Text.Encoding.UTF8.GetString(onDisk))));
        string? keptAs = null;
        if (keepBeside)
        {
            keptAs = BesideName();
            if (!dropComments)
                return new SaveResult(SaveStatus.CommentsWillGo,
                    BrokenText != null
                        ? $"{Path.GetFileName(FilePath)} could not be read as a level; saving replaces its text, and the old text is kept as {Path.GetFileName(keptAs)}"
                        : $"{Path.GetFileName(FilePath)} has // comments that a saved level cannot keep; saving drops them, and the old file is kept as {Path.GetFileName(keptAs)}",
                    keptAs);
            var why = AtomicFile.Write(keptAs, onDisk!);
            if (why != null) return new SaveResult(SaveStatus.Failed, $"the old file could not be kept as {keptAs}: {why}; nothing was written, the edits are still here");
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(Text);
        var failed = AtomicFile.Write(FilePath, bytes);
        if (failed != null) return new SaveResult(SaveStatus.Failed, $"{FilePath} could not be written: {failed}; the file is as it was, the edits are still here");
        _savedText = Text;
        _diskHash = SHA256.HashData(bytes);
        _commentsOnDisk = false;
        BrokenText = null;
        OpenedBroken = null;
        IsNew = false;
        return new SaveResult(SaveStatus.Saved, keptAs == null ? $"saved {FilePath}" : $"saved {FilePath}; the old file is kept as {keptAs}", keptAs);
    }

    /// <summary>A name beside the file that no file has yet: level.json.orig, level.json.orig-2, …</summary>
    private string BesideName()
    {
        var name = FilePath + ".orig";
        for (var n = 2; File.Exists(name); n++) name = FilePath + ".orig-" + n;
        return name;
    }

    /// <summary>Adds the file to levels/levels.json at a place (0 first; past the end last). Only a file in the levels folder can be listed.</summary>
    public string AddToLevelList(int position) => LevelList.Add(AssetsDirectory, FilePath, position);

    /// <summary>Themes only name their templates here: the editor builds no figures.</summary>
    private sealed class NoFigures : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}

public enum SaveStatus
{
    Saved,
    /// <summary>Someone changed or removed the file since: ask, then save with overwriteChanged.</summary>
    ChangedOnDisk,
    /// <summary>The save would drop the file's comments (or a broken file's text): ask, then save with dropComments.</summary>
    CommentsWillGo,
    Failed,
}

public sealed record SaveResult(SaveStatus Status, string Message, string? KeptAs = null);
