/*
 * Turns one level file, or the text of a level being edited, into a LevelData, or into null when
 * anything stops it. Read takes the settings and both cell grids, checks the cells against the
 * theme, and only then decides, so one pass reports as many mistakes as it can. What goes wrong
 * because of an already broken theme or tutorial is not reported again but still refuses the
 * level, through a local flag and _explainedCells. FillSummaries runs last and relies on those
 * checks having passed.
 */
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads and checks level files against the themes and tutorials read before them.</summary>
internal sealed class LevelReader : AssetKindReader
{
    private readonly IReadOnlyDictionary<string, ThemeSource> _themes;
    private readonly IReadOnlyDictionary<string, TutorialData> _tutorials;
    /// <summary>
    /// When null, no theme counts as broken, so an unknown theme name is reported as missing.
    /// </summary>
    private readonly ThemesReader? _themeFiles;
    private readonly TutorialsReader? _tutorialFiles;

    /// <param name="themeFiles">The read that found the themes, if in this load: a level naming a theme whose file
    /// was broken is refused without being told again that the theme is missing. Likewise <paramref name="tutorialFiles"/>.</param>
    public LevelReader(string directory, ProblemList problems, IReadOnlyDictionary<string, ThemeSource> themes,
        IReadOnlyDictionary<string, TutorialData> tutorials, ThemesReader? themeFiles = null, TutorialsReader? tutorialFiles = null)
        : base(directory, problems)
    {
        _themes = themes;
        _tutorials = tutorials;
        _themeFiles = themeFiles;
        _tutorialFiles = tutorialFiles;
    }

    /// <param name="text">The level's text when it is not read from <paramref name="fullPath"/> (a level being edited).</param>
    public LevelData? Read(string fullPath, string file, string? text = null)
    {
        // Even when text is given, file still matters: problems are reported under it and the
        // level's Name is taken from it.
        using var doc = text == null ? AssetJson.Parse(fullPath, file, _problems) : AssetJson.ParseText(text, file, _problems);
        if (doc == null) return null;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return null;
        // The list is shared with other reads and may already hold problems, so this level is
        // judged by whether the count grows, not by whether it is zero.
        var before = _problems.Count;
        var explainedCells = _explainedCells;
        // Set when a problem reported elsewhere (a broken theme or tutorial file) already stops this level.
        var explained = false;

        ThemeSource? theme = null;
        var themeName = root.String("theme", required: true);
        if (themeName != null && !_themes.TryGetValue(themeName, out theme))
        {
            // A theme that failed in its own read leaves a flag instead of a problem; otherwise
            // one broken theme file would add a misleading "not a theme" to each level using it.
            if (_themeFiles?.Broken.Contains(themeName) == true || _themeFiles?.FolderUnreadable == true) explained = true;
            else root.Problem("theme", $"\"{themeName}\" is not a theme (themes/{themeName}.json)");
        }
        var spacing = Bounded(root, "spacing", 1f, AssetLimits.MaxSpacing);
        var unitSpacing = Bounded(root, "playerUnitSpacing", 1f, AssetLimits.MaxSpacing);
        var speed = Bounded(root, "moveSpeedY", 0.25f, AssetLimits.MaxSpeed);
        TutorialData? tutorial = null;
        var tutorialName = root.String("tutorial", required: false);
        // The tutorial is optional: with no name the level goes on with a null tutorial, while a
        // name that is not found stops it.
        if (tutorialName != null && !_tutorials.TryGetValue(tutorialName, out tutorial))
        {
            if (_tutorialFiles?.Broken.Contains(tutorialName) == true || _tutorialFiles?.FolderUnreadable == true) explained = true;
            else root.Problem("tutorial", $"\"{tutorialName}\" is not a tutorial (tutorials/{tutorialName}.json)");
        }
        // ReadRows checks only the shape of the grid and the form of its cells. Kinds and colours
        // need the theme, so they are checked below and only if it was found.
        var targetRows = ReadRows(root, file, "targets", AssetLimits.MaxTargetRows, AssetLimits.MaxTargetColumns);
        var shooterRows = ReadRows(root, file, "shooters", AssetLimits.MaxShooterRows, AssetLimits.MaxShooterColumns);
        root.ReportUnknownKeys();

        // Cells are checked even in a ragged grid: fixing the row should not reveal a second round of mistakes.
        if (targetRows != null && theme != null) CheckTargets(targetRows.Cells, theme, file);
        if (shooterRows != null && theme != null) CheckShooters(shooterRows.Cells, theme, file);
        if (targetRows != null)
        {
            // Empty cells are null and a negative kind also means empty, so neither counts as a
            // target.
            var count = targetRows.Cells.Sum(row => row.Count(c => c is { Id: >= 0 }));
            if (count == 0 && targetRows.Cells.Count > 0) root.Problem("targets", "holds no target; the level could never be completed");
            if (count > AssetLimits.MaxTargets) root.Problem("targets", $"holds {count} targets; the most a level can hold is {AssetLimits.MaxTargets}");
            // The width is measured between the centres of the outer columns: 5 columns at spacing
            // 1.5 are 4 * 1.5 = 6 units wide. A single column has no gap, and a null spacing
            // leaves nothing to measure.
            if (spacing != null && targetRows.Columns > 1 && (targetRows.Columns - 1) * spacing.Value > AssetLimits.MaxBlockWidth)
                root.Problem("spacing", $"{targetRows.Columns} columns at spacing {Text(spacing.Value)} are {Text((targetRows.Columns - 1) * spacing.Value)} units wide; the lane shows at most {Text(AssetLimits.MaxBlockWidth)}");
        }
        if (shooterRows != null && unitSpacing != null && shooterRows.Columns > 1 && (shooterRows.Columns - 1) * unitSpacing.Value > AssetLimits.MaxBankWidth)
            root.Problem("playerUnitSpacing", $"{shooterRows.Columns} columns at spacing {Text(unitSpacing.Value)} are {Text((shooterRows.Columns - 1) * unitSpacing.Value)} units wide; the window shows at most {Text(AssetLimits.MaxBankWidth)}");
        // Nothing is built before this point, so the checks above can all have their say. The flag
        // and the cell count are needed because they stand for failures that added no problem
        // here.
        if (_problems.Count > before || explained || theme == null || _explainedCells > explainedCells) return null;
        var targets = targetRows?.ToGrid();
        var shooters = shooterRows?.ToGrid();
        if (targets == null || shooters == null) return null;

        // The forced values below hold only as long as a null from Bounded comes with a problem,
        // which has already led to a return. _gridSize is columns first, the reverse of the grid's
        // [row, column] order: 7 rows of 5 cells give (5, 7).
        var level = new LevelData
        {
            Name = Path.GetFileNameWithoutExtension(file),
            TutorialData = tutorial,
            _spacing = spacing!.Value,
            PlayerUnitSpacing = unitSpacing!.Value,
            MoveSpeedY = speed!.Value,
            _targetGrid = targets,
            _playerUnits = shooters,
            _gridSize = (targets.GetLength(1), targets.GetLength(0)),
        };
        level.SetLevelTheme(theme.Theme);
        // Counts the cells of the grids set above, so it has to follow the initializer.
        FillSummaries(level, theme.Theme);
        return level;
    }

    /// <summary>
    /// For messages only: at most two decimals and no trailing zeros, so 6 gives "6" and 1.25 gives
    /// "1.25".
    /// </summary>
    private static string Text(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts values above zero up to and including max. Both comparisons are false for null, so a
    /// null from Number passes through without a second problem.
    /// </summary>
    private static float? Bounded(ObjectReader o, string key, float defaultValue, float max)
    {
        var v = o.Number(key, defaultValue);
        if (v is <= 0) { o.Problem(key, "must be positive"); return null; }
        if (v > max) { o.Problem(key, $"is {Text(v.Value)}; the largest the lane can show is {Text(max)}"); return null; }
        return v;
    }

    /// <summary>The rows of a grid as written, ragged or not; <see cref="ToGrid"/> is null unless every row has the same length.</summary>
    private sealed class Rows
    {
        /// <summary>
        /// Holds one entry for each row read, bad ones included, so an index here is also the row
        /// number in the file.
        /// </summary>
        public List<TargetData?[]> Cells { get; } = new();
        /// <summary>
        /// Cleared by ReadRows for unequal lengths and also for an unreadable row or cell, so
        /// ToGrid refuses those too.
        /// </summary>
        public bool Rectangular = true;
        /// <summary>
        /// Taken from row 0 alone, so it speaks for the whole grid only while Rectangular is true.
        /// </summary>
        public int Columns => Cells.Count == 0 ? 0 : Cells[0].Length;

        public TargetData?[,]? ToGrid()
        {
            // The grid is sized by row 0; without this test a longer row would write past its
            // edge.
            if (!Rectangular || Cells.Count == 0) return null;
            var grid = new TargetData?[Cells.Count, Columns];
            for (var i = 0; i < Cells.Count; i++)
                for (var c = 0; c < Cells[i].Length; c++)
                    grid[i, c] = Cells[i][c];
            return grid;
        }
    }

    /// <summary>
    /// Gives null when the key yields no array, or the array has no rows or too many. Otherwise the
    /// rows come back even if some are bad, with Rectangular cleared, so the caller can go on
    /// checking the readable cells.
    /// </summary>
    private Rows? ReadRows(ObjectReader root, string file, string key, int maxRows, int maxColumns)
    {
        if (root.Required(key, JsonValueKind.Array) is not { } rows) return null;
        var result = new Rows();
        var badCells = new PlaceGroups(key);
        var badRows = new PlaceGroups(key);
        var count = rows.GetArrayLength();
        if (count == 0) { root.Problem(key, "has no rows"); return null; }
        if (count > maxRows)
        {
            root.Problem(key, $"has {count} rows; the most the lane can show is {maxRows}");
            return null;
        }
        var r = 0;
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
            {
                badRows.Add("a row must be a text of cells separated by spaces", r, -1);
                result.Rectangular = false;
                // The empty row holds the place; without it later rows would move up and their
                // problems would name the wrong row.
                result.Cells.Add(Array.Empty<TargetData?>());
                r++;
                continue;
            }
            // A null separator splits on any white space and empty entries are dropped, so columns
            // may be lined up with extra spaces: "1:2   ." is two cells.
            var cells = row.GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length > maxColumns)
            {
                badRows.Add($"has {cells.Length} cells; the most a row can hold is {maxColumns}", r, -1);
                result.Rectangular = false;
                result.Cells.Add(Array.Empty<TargetData?>());
                r++;
                continue;
            }
            var parsedRow = new TargetData?[cells.Length];
            for (var c = 0; c < cells.Length; c++)
            {
                if (TryParseCell(cells[c], out var cell)) parsedRow[c] = cell;
                else
                {
                    badCells.Add($"cell \"{cells[c]}\" is not \".\", \"kind:colour\" or \"kind:colour/colour\"", r, c);
                    // The cell stays null and would pass for an empty one; clearing this keeps the
                    // mistake from becoming a gap in a built level.
                    result.Rectangular = false;
                }
            }
            if (cells.Length == 0)
            {
                badRows.Add("is empty; write \".\" for an empty cell", r, -1);
                result.Rectangular = false;
            }
            else if (result.Cells.Count > 0 && result.Cells[0].Length > 0 && cells.Length != result.Cells[0].Length)
            {
                // Rows are measured against row 0, and only if it has cells, so a bad row 0 does
                // not put the blame on the others. Lengths 5, 4, 5 report row 1 only.
                badRows.Add($"has {cells.Length} cells but row 0 has {result.Cells[0].Length}; every row needs the same number", r, -1);
                result.Rectangular = false;
            }
            result.Cells.Add(parsedRow);
            r++;
        }
        badRows.Report(file, _problems);
        badCells.Report(file, _problems);
        return result;
    }

    /// <summary>"." is an empty cell; "kind:colour" carries one colour (both slots); "kind:first/second" two.</summary>
    public static bool TryParseCell(string text, out TargetData? cell)
    {
        // A null cell goes with both outcomes: true for ".", false for text that cannot be read.
        // Callers must go by the return value.
        cell = null;
        if (text == ".") return true;
        var colon = text.IndexOf(':');
        // Refuses a missing colon (-1) and one with no kind before it (0).
        if (colon <= 0) return false;
        if (!ObjectReader.TryParseInt(text[..colon], out var kind)) return false;
        var colours = text[(colon + 1)..];
        // Splits at the first slash: "3:5" gives colours 5 and 5, "3:5/7" gives 5 and 7, and
        // "3:5/7/9" fails because "7/9" is not a number.
        var slash = colours.IndexOf('/');
        int first, second;
        if (slash < 0)
        {
            if (!ObjectReader.TryParseInt(colours, out first)) return false;
            second = first;
        }
        else if (!ObjectReader.TryParseInt(colours[..slash], out first) || !ObjectReader.TryParseInt(colours[(slash + 1)..], out second))
            return false;
        // Both slots are filled even for one colour, so code reading ColorIDs[1] needs no length
        // check.
        cell = new TargetData { Id = kind, ColorIDs = new[] { first, second } };
        return true;
    }

    /// <summary>
    /// Reports kinds and colours the theme lacks. Only a target's first colour is looked up, and
    /// entries known to be broken are left to MarkExplained.
    /// </summary>
    private void CheckTargets(List<TargetData?[]> rows, ThemeSource theme, string file)
    {
        var groups = new PlaceGroups("targets");
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var cell = rows[r][c];
                if (cell == null || cell.Id < 0) continue;
                if (!theme.TargetNames.ContainsKey(cell.Id) && !theme.BrokenKinds.Targets.Contains(cell.Id))
                    groups.Add($"kind {cell.Id} has no target template in theme \"{theme.Theme.Name}\"", r, c);
                if (!theme.Theme.ColorIDs.ContainsKey(cell.ColorIDs[0]) && !theme.BrokenColours.Contains(cell.ColorIDs[0]))
                    groups.Add($"colour {cell.ColorIDs[0]} is not in the palette of theme \"{theme.Theme.Name}\"", r, c);
            }
        groups.Report(file, _problems);
        MarkExplained(rows, theme, targets: true);
    }

    private void CheckShooters(List<TargetData?[]> rows, ThemeSource theme, string file)
    {
        var groups = new PlaceGroups("shooters");
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var cell = rows[r][c];
                if (cell == null) continue;
                if (!theme.ShooterNames.ContainsKey(cell.Id))
                {
                    // A negative kind is a deliberate empty cell; a positive one without a template is a typo.
                    if (cell.Id >= 0 && !theme.BrokenKinds.Shooters.Contains(cell.Id))
                        groups.Add($"kind {cell.Id} has no shooter template in theme \"{theme.Theme.Name}\"", r, c);
                    // Without a template the colours are not looked at, so an unknown kind gives
                    // one problem, not several.
                    continue;
                }
                // A one-colour cell holds the same number twice; Distinct keeps it from being
                // reported twice.
                foreach (var colour in cell.ColorIDs.Distinct())
                {
                    if (!theme.Theme.ColorIDs.ContainsKey(colour) && !theme.BrokenColours.Contains(colour))
                        groups.Add($"colour {colour} is not in the palette of theme \"{theme.Theme.Name}\"", r, c);
                }
            }
        groups.Report(file, _problems);
        MarkExplained(rows, theme, targets: false);
    }

    /// <summary>
    /// A cell naming a kind or colour whose theme entry is broken has no problem of its own, but the level still
    /// cannot be built: mark it so the level is refused without a second report.
    /// </summary>
    private void MarkExplained(List<TargetData?[]> rows, ThemeSource theme, bool targets)
    {
        // A cell counts once even if both its kind and its colour are broken; Read only asks
        // whether the total grew. The second colour matters for shooters only, in line with the
        // two checks above.
        var kinds = targets ? theme.BrokenKinds.Targets : theme.BrokenKinds.Shooters;
        foreach (var row in rows)
            foreach (var cell in row)
                if (cell is { Id: >= 0 } && (kinds.Contains(cell.Id) || theme.BrokenColours.Contains(cell.ColorIDs[0])
                                             || (!targets && theme.BrokenColours.Contains(cell.ColorIDs[1]))))
                    _explainedCells++;
    }

    /// <summary>
    /// A running total over the levels this reader has read, never reset, which is why Read
    /// compares it with the value it saw at the start.
    /// </summary>
    private int _explainedCells;

    /// <summary>
    /// Tallies non-empty cells by their first colour. The keys are the palette's values, not the
    /// colour numbers, so two numbers with equal values share one count. Targets "1:4", "1:4/6" and
    /// "." add 2 under the value of colour 4 and give a total of "2".
    /// </summary>
    private static void FillSummaries(LevelData level, LevelTheme theme)
    {
        var enemies = 0;
        foreach (var cell in level._targetGrid)
        {
            if (cell is not { Id: >= 0 }) continue;
            enemies++;
            // This indexer throws for a number missing from the palette; CheckTargets and
            // MarkExplained have refused such levels before this runs.
            var color = theme.ColorIDs[cell.ColorIDs[0]];
            level.TargetCount[color] = level.TargetCount.GetValueOrDefault(color) + 1;
        }
        var units = 0;
        foreach (var cell in level._playerUnits)
        {
            if (cell == null || cell.Id < 0) continue;
            units++;
            // The second colour of a shooter is checked earlier but not counted here.
            var color = theme.ColorIDs[cell.ColorIDs[0]];
            level.UnitCount[color] = level.UnitCount.GetValueOrDefault(color) + 1;
        }
        level.TotalEnemyCount = enemies.ToString(CultureInfo.InvariantCulture);
        level.TotalPlayerUnitCount = units.ToString(CultureInfo.InvariantCulture);
    }
}
