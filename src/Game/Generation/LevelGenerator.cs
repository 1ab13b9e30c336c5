using System.IO;
using System.Linq;
using Game.Assets;
using Game.Play.Solver;

namespace Game.Generation;

/// <summary>Sizes that override a recipe's (the level editor's grid sizes); null keeps the recipe's own.</summary>
public sealed record DraftSizes(int? Columns = null, int? Rows = null, int? ShooterColumns = null);

/// <summary>
/// A drafted level: its text in the level file format when a draft was proved winnable, else the problems.
/// <see cref="BadRecipe"/> tells a recipe at fault (bad input) from one that yielded nothing provable.
/// </summary>
public sealed record DraftResult(string? Text, IReadOnlyList<string> Problems, int Attempts, LevelResult? Proof = null, bool BadRecipe = false)
{
    public bool Proved => Text != null;
}

/// <summary>
/// Drafts levels from a recipe and a seed. Each colour's shooters carry the shots its targets take (both read from
/// the templates), the block is laid out in bands front to back, and the shooter grid is ordered so that the harder
/// the aim, the more the colours needed first are buried behind those needed last. Every draft is proved by the
/// validator's search before it is kept; one that cannot be is redrawn.
/// </summary>
public static class LevelGenerator
{
    public const float Spacing = 1f;
    public const float ShooterSpacing = 1.2f;

    /// <summary>
    /// The one entry point for tools: a recipe by name (in the assets' recipes/) or file, a seed and optional sizes,
    /// to a proved level's text or the problems. Plays the headless game, so it runs in a process without another world.
    /// </summary>
    public static DraftResult Draft(string assetsDirectory, string recipeNameOrFile, int seed, DraftSizes? sizes = null, SearchLimits? limits = null)
    {
        Recipe recipe;
        try
        {
            recipe = Recipe.Find(assetsDirectory, recipeNameOrFile);
        }
        catch (RecipeException e)
        {
            return new DraftResult(null, new[] { e.Message }, 0, BadRecipe: true);
        }
        return Draft(assetsDirectory, recipe, seed, sizes, limits);
    }

    public static DraftResult Draft(string assetsDirectory, Recipe recipe, int seed, DraftSizes? sizes = null, SearchLimits? limits = null)
    {
        GameAssets assets;
        try
        {
            assets = GameAssets.Load(assetsDirectory, new InertTemplates(), loadLevelList: false);
        }
        catch (AssetException e)
        {
            return new DraftResult(null, e.Problems.Select(p => p.ToString()).ToList(), 0);
        }
        try
        {
            recipe = Resize(recipe, sizes);
            var problems = new List<string>();
            LevelResult? last = null;
            for (var attempt = 0; attempt < recipe.Attempts; attempt++)
            {
                var level = Compose(recipe, assets, seed, attempt);
                var text = LevelFileWriter.Write(level);
                var proof = Prove(assetsDirectory, text, limits);
                last = proof;
                if (proof.Won) return new DraftResult(text, Array.Empty<string>(), attempt + 1, proof);
                problems.Add($"draft {attempt + 1}: " + proof.ToString().Split('\n')[0].Trim());
            }
            problems.Insert(0, $"recipe '{recipe.Name}' at seed {seed} yielded no level the search could prove winnable in {recipe.Attempts} drafts (the recipe's attempts)");
            return new DraftResult(null, problems, recipe.Attempts, last);
        }
        catch (RecipeException e)
        {
            return new DraftResult(null, new[] { e.Message }, 0, BadRecipe: true);
        }
    }

    private static Recipe Resize(Recipe r, DraftSizes? sizes)
    {
        if (sizes == null) return r;
        int Check(string field, int? v, int fallback, int max) =>
            v is not { } n ? fallback : n >= 1 && n <= max ? n : throw new RecipeException(r.Source, field, $"must be a whole number from 1 to {max}, not {n}");
        return r with
        {
            Columns = Check("columns", sizes.Columns, r.Columns, AssetLimits.MaxTargetColumns),
            Rows = Check("rows", sizes.Rows, r.Rows, AssetLimits.MaxTargetRows),
            ShooterColumns = Check("shooterColumns", sizes.ShooterColumns, r.ShooterColumns, AssetLimits.MaxShooterColumns),
        };
    }

    /// <summary>The level file, written aside and played by the validator as a designer's file would be.</summary>
    private static LevelResult Prove(string assetsDirectory, string text, SearchLimits? limits)
    {
        var file = Path.Combine(Path.GetTempPath(), $"chroma-draft-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            using (var stream = GuardedFile.CreateNew(file)) stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
            var report = LevelValidator.ValidateFile(assetsDirectory, file, limits, careless: false);
            return report.Levels[0];
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Band(int Rows, int[] Colours, string Target, int GapAfter);

    private sealed record Token(string Shooter, int First, int Second);

    /// <summary>
    /// One draft, not yet proved: the same recipe, seed and attempt give the same level everywhere. Each colour's
    /// shooters carry exactly the shots its targets take, unless a colour's last odd shots cannot come off the back
    /// of the block (targets too tough to take away), when one shooter carries a few spare.
    /// </summary>
    public static LevelData Compose(Recipe recipe, GameAssets assets, int seed, int attempt)
    {
        var file = recipe.Source;
        if (!assets.Themes.TryGetValue(recipe.Theme, out var theme))
            throw new RecipeException(file, "theme", $"no theme '{recipe.Theme}' (there are: {string.Join(", ", assets.Themes.Keys.Order(StringComparer.Ordinal))})");
        var templates = assets.Templates;
        var rng = new DraftRandom(seed, attempt);
        var d = recipe.Difficulty;

        var palette = theme.ColorIDs.Keys.ToList();
        if (recipe.Colours > palette.Count) throw new RecipeException(file, "colours", $"theme '{theme.Name}' has only {palette.Count} colours, not {recipe.Colours}");
        rng.Shuffle(palette);
        var colours = palette.Take(recipe.Colours).ToList();

        var targetKinds = new List<string> { "target" };
        if (recipe.Allows(DraftKind.Tough)) targetKinds.Add("tough_target");
        if (recipe.Allows(DraftKind.Helmet)) targetKinds.Add("helmet_target");
        if (recipe.Allows(DraftKind.Heavy)) targetKinds.Add("heavy_target");
        if (recipe.Allows(DraftKind.Heavy) && recipe.Allows(DraftKind.Helmet)) targetKinds.Add("heavy_helmet_target");
        foreach (var k in targetKinds) KindId(theme.Targets, k, file);

        // The block, front band first.
        var rows = recipe.Allows(DraftKind.Tall) ? Math.Min(AssetLimits.MaxTargetRows, recipe.Rows * 2) : recipe.Rows;
        var bands = new List<Band>();
        var left = rows;
        var next = 0;
        while (left > 0)
        {
            var n = Math.Min(left, 1 + rng.Below(recipe.Rows >= 8 ? 4 : 2));
            left -= n;
            var colour = colours[next++ % colours.Count];
            var cells = Enumerable.Repeat(colour, recipe.Columns).ToArray();
            // A split band buries one colour behind another in some columns: pressing by the front row alone misleads.
            if (colours.Count > 1 && recipe.Columns > 1 && rng.Chance(d / 2))
            {
                var other = colours[next % colours.Count];
                var split = 1 + rng.Below(recipe.Columns - 1);
                for (var c = split; c < recipe.Columns; c++) cells[c] = other;
            }
            var kind = targetKinds.Count > 1 && rng.Chance(25 + d / 2) ? targetKinds[1 + rng.Below(targetKinds.Count - 1)] : "target";
            var gap = recipe.Allows(DraftKind.Gaps) && left > 0 && rng.Chance(30) ? 1 + rng.Below(2) : 0;
            bands.Add(new Band(n, cells, kind, gap));
        }
        // Every kind the recipe allows appears at least once.
        var plain = Enumerable.Range(0, bands.Count).Where(i => bands[i].Target == "target").ToList();
        rng.Shuffle(plain);
        var free = new Queue<int>(plain);
        foreach (var k in targetKinds.Skip(1).Where(k => bands.All(b => b.Target != k)))
        {
            var i = free.Count > 0 ? free.Dequeue() : rng.Below(bands.Count);
            bands[i] = bands[i] with { Target = k };
        }
        if (recipe.Allows(DraftKind.Gaps) && bands.Count > 1 && bands.All(b => b.GapAfter == 0))
        {
            var i = rng.Below(bands.Count - 1);
            bands[i] = bands[i] with { GapAfter = 1 };
        }

        // Rows front first, each cell its colour and kind (null: empty).
        var front = new List<(int Colour, string Kind)?[]>();
        foreach (var b in bands)
        {
            for (var r = 0; r < b.Rows; r++) front.Add(b.Colours.Select(c => ((int, string)?)(c, b.Target)).ToArray());
            for (var g = 0; g < b.GapAfter; g++) front.Add(new (int, string)?[recipe.Columns]);
        }
        var single = ShooterAmmo(templates, "shooter", file);
        // Each colour's health a whole number of shooters' shots: the odd few targets come off the back of the block.
        foreach (var colour in colours)
        {
            var total = front.Sum(row => row.Sum(cell => cell is { } x && x.Colour == colour ? TargetHealth(templates, x.Kind, file) : 0));
            var odd = total % single;
            // Tough targets may not make up the odd few exactly; a shooter's worth more may (2 + 3 for 1 over 4).
            for (var goal = odd; odd > 0 && goal < total && goal <= odd + 2 * single; goal += single)
            {
                var taken = new List<(int R, int C)>();
                var short_ = goal;
                for (var r = front.Count - 1; r >= 0 && short_ > 0; r--)
                    for (var c = recipe.Columns - 1; c >= 0 && short_ > 0; c--)
                        if (front[r][c] is { } x && x.Colour == colour && TargetHealth(templates, x.Kind, file) <= short_)
                        {
                            short_ -= TargetHealth(templates, x.Kind, file);
                            taken.Add((r, c));
                        }
                if (short_ != 0) continue;
                foreach (var (r, c) in taken) front[r][c] = null;
                odd = 0;
            }
        }
        // A back row emptied by that is no row at all.
        while (front.Count > 1 && front[^1].All(c => c == null)) front.RemoveAt(front.Count - 1);
        var need = new List<(int Colour, int Health)>();
        foreach (var row in front)
            foreach (var cell in row)
                if (cell is { } x) need.Add((x.Colour, TargetHealth(templates, x.Kind, file)));
        var allRows = front.Count;
        if (allRows > AssetLimits.MaxTargetRows || need.Count > AssetLimits.MaxTargets)
            throw new RecipeException(file, "rows", $"the block would have {allRows} rows and {need.Count} targets, beyond the loader's {AssetLimits.MaxTargetRows} rows and {AssetLimits.MaxTargets} targets");

        // Shots per colour, in the order the block asks for them.
        var tokens = new List<Token>();
        var owed = new Dictionary<int, int>();
        foreach (var (c, h) in need)
        {
            owed[c] = owed.GetValueOrDefault(c) + h;
            while (owed[c] >= single)
            {
                owed[c] -= single;
                tokens.Add(new Token("shooter", c, c));
            }
        }
        // What is left over gets one more shooter at the end: a few spare shots, never a shortfall.
        foreach (var c in colours.Where(c => owed.GetValueOrDefault(c) > 0)) tokens.Add(new Token("shooter", c, c));

        var share = Math.Max(1, tokens.Count * (5 + d / 10) / 100);
        if (recipe.Allows(DraftKind.Double))
        {
            if (ShooterAmmo(templates, "shooter_double", file) != single || LevelChecks.SecondColourAmmo != single)
                throw new RecipeException(file, "kinds", "two-colour shooters carry other shots than a plain shooter's in these templates, so they cannot stand in for two");
            var made = 0;
            for (var i = 0; i + 1 < tokens.Count && made < share; i++)
            {
                if (tokens[i].First == tokens[i + 1].First || tokens[i].Shooter != "shooter" || tokens[i + 1].Shooter != "shooter") continue;
                tokens[i] = new Token("shooter_double", tokens[i].First, tokens[i + 1].First);
                tokens.RemoveAt(i + 1);
                made++;
            }
            if (made == 0 && tokens.Count > 1 && colours.Count == 1)
                throw new RecipeException(file, "kinds", "two-colour shooters need at least two colours");
        }
        if (recipe.Allows(DraftKind.Sniper))
        {
            if (ShooterAmmo(templates, "sniper", file) != single)
                throw new RecipeException(file, "kinds", "snipers carry other shots than a plain shooter's in these templates, so they cannot stand in for one");
            var plainShooters = Enumerable.Range(0, tokens.Count).Where(i => tokens[i].Shooter == "shooter").ToList();
            rng.Shuffle(plainShooters);
            foreach (var i in plainShooters.Take(share)) tokens[i] = tokens[i] with { Shooter = "sniper" };
        }

        var grid = Arrange(tokens, recipe.ShooterColumns, d, rng, file);

        var level = new LevelData { Name = recipe.Name + ".json" };
        level.SetLevelTheme(theme);
        level._spacing = Spacing;
        level.PlayerUnitSpacing = ShooterSpacing;
        level.MoveSpeedY = recipe.Speed;
        var targets = new TargetData?[allRows, recipe.Columns];
        for (var r = 0; r < allRows; r++)
        {
            // The file lists the block back row first.
            var row = front[allRows - 1 - r];
            for (var c = 0; c < recipe.Columns; c++)
                if (row[c] is { } x)
                    targets[r, c] = new TargetData { Id = KindId(theme.Targets, x.Kind, file), ColorIDs = new[] { x.Colour, x.Colour } };
        }
        level._targetGrid = targets;
        var shooters = new TargetData?[grid.GetLength(0), grid.GetLength(1)];
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++)
                if (grid[r, c] is { } t)
                    shooters[r, c] = new TargetData { Id = KindId(theme.Shooters, t.Shooter, file), ColorIDs = new[] { t.First, t.Second } };
        level._playerUnits = shooters;
        level._gridSize = (recipe.Columns, allRows);
        return level;
    }

    /// <summary>
    /// The shooter grid, front row first. A gentle aim lays shooters out column by column in the order they are
    /// needed, so pressing left to right works; a middling one row by row, each row shuffled; a hard one puts the
    /// colours needed last in front of the left columns, so careless pressing fills the turrets with idle shooters.
    /// </summary>
    private static Token?[,] Arrange(List<Token> tokens, int columns, int d, DraftRandom rng, string file)
    {
        var n = tokens.Count;
        var trap = d >= 67 && n > columns ? Math.Min(columns - 1, d >= 85 ? 2 : 1) : 0;
        var rows = (n - trap + columns - 1) / columns + (trap > 0 ? 1 : 0);
        if (rows > AssetLimits.MaxShooterRows)
            throw new RecipeException(file, "rows", $"the block needs {n} shooters, more than {AssetLimits.MaxShooterRows} rows of {columns} (the loader's limit) hold; make the block smaller or the shooter grid wider");
        var grid = new Token?[rows, columns];
        var cells = new List<(int R, int C)>();
        var order = new List<Token>(tokens);
        if (trap > 0)
        {
            var last = order.Skip(n - trap).Reverse().ToList();
            order.RemoveRange(n - trap, trap);
            order.InsertRange(0, last);
            for (var c = 0; c < trap; c++) cells.Add((0, c));
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    if (c >= trap || r + 1 < rows) cells.Add((c < trap ? r + 1 : r, c));
        }
        else if (d < 34)
        {
            for (var c = 0; c < columns; c++)
                for (var r = 0; r < rows; r++) cells.Add((r, c));
        }
        else
        {
            for (var r = 0; r < rows; r++)
            {
                var row = Enumerable.Range(0, columns).Select(c => (r, c)).ToList();
                rng.Shuffle(row);
                cells.AddRange(row);
            }
        }
        for (var i = 0; i < order.Count; i++) grid[cells[i].R, cells[i].C] = order[i];
        // No hole in front of a shooter: each column closes up towards the lane.
        for (var c = 0; c < columns; c++)
        {
            var col = Enumerable.Range(0, rows).Select(r => grid[r, c]).Where(t => t != null).ToList();
            for (var r = 0; r < rows; r++) grid[r, c] = r < col.Count ? col[r] : null;
        }
        // A trailing empty row would only widen the bank.
        var used = Enumerable.Range(0, rows).Count(r => Enumerable.Range(0, columns).Any(c => grid[r, c] != null));
        if (used == rows) return grid;
        var trimmed = new Token?[used, columns];
        for (var r = 0; r < used; r++)
            for (var c = 0; c < columns; c++) trimmed[r, c] = grid[r, c];
        return trimmed;
    }

    private static int KindId(Dictionary<int, Engine.Template> kinds, string template, string file)
    {
        foreach (var (id, t) in kinds.OrderBy(k => k.Key))
            if (t.Name == template) return id;
        throw new RecipeException(file, "kinds", $"the theme has no kind for the template '{template}'");
    }

    private static int TargetHealth(TemplateCatalog templates, string name, string file) =>
        templates.Targets.TryGetValue(name, out var t) ? t.Health : throw new RecipeException(file, "kinds", $"templates.json has no target '{name}'");

    private static int ShooterAmmo(TemplateCatalog templates, string name, string file) =>
        templates.Shooters.TryGetValue(name, out var s) ? s.Ammo : throw new RecipeException(file, "kinds", $"templates.json has no shooter '{name}'");

    private sealed class InertTemplates : ITemplateFactory
    {
        public Engine.Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Engine.Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
