/*
 * Turns a small JSON file into a range-checked recipe for the level generator. Find resolves a
 * name or path and reads the text, Parse checks it field by field, and the generator then asks
 * Allows which kinds it may use. Bad input found on the way is thrown as a RecipeException, which
 * LevelGenerator.Draft turns into a failed result marked BadRecipe. The ranges are tested in
 * Parse, not in the init properties, so a recipe built or altered in code must bring values
 * already in range.
 */
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Assets;

namespace Game.Generation;

/// <summary>A kind of element a recipe lets into its levels.</summary>
public enum DraftKind
{
    Tough,
    Helmet,
    /// <summary>
    /// Together with Helmet this also admits the heavy helmet target, a kind neither of them brings
    /// alone.
    /// </summary>
    Heavy,
    /// <summary>
    /// Merges two neighbouring plain shooters of different colours into one, so the generator
    /// refuses it for a recipe of one colour.
    /// </summary>
    Double,
    Sniper,
    Gaps,
    /// <summary>
    /// Doubles the rows asked for, up to the loader's limit: 8 rows become 16 if the limit allows.
    /// </summary>
    Tall,
}

/// <summary>A bad recipe: which file, which field, and why.</summary>
public sealed class RecipeException(string file, string field, string reason) : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}

/// <summary>
/// What a drafted level is made of: the block's size, its colours, the kinds that may appear, its speed and how hard
/// it should be. Recipes live in the assets' recipes/ folder as JSON and are named by their file name.
/// </summary>
public sealed record Recipe
{
    public const string Folder = "recipes";

    public string Name { get; init; } = "recipe";

    /// <summary>The file it was read from, for messages.</summary>
    public string Source { get; init; } = "recipe";
    /// <summary>
    /// Parse only checks that this is a non-empty string; whether such a theme exists is tested
    /// when a level is composed.
    /// </summary>
    public string Theme { get; init; } = "candy";
    public int Columns { get; init; } = 5;
    public int Rows { get; init; } = 8;
    public int ShooterColumns { get; init; } = 5;
    public int Colours { get; init; } = 2;
    public IReadOnlyList<DraftKind> Kinds { get; init; } = Array.Empty<DraftKind>();
    public float Speed { get; init; } = 0.3f;

    /// <summary>The aim, in whole percent: 0 a gentle level, 100 the hardest this recipe's kinds allow.</summary>
    public int Difficulty { get; init; } = 30;

    /// <summary>Drafts tried (each proved by the search) before the recipe is said to yield nothing provable.</summary>
    public int Attempts { get; init; } = 8;

    /// <summary>
    /// Every attempt composes a level and runs a whole search on it, so this cap bounds how long
    /// one recipe can take.
    /// </summary>
    public const int MaxAttempts = 50;

    /// <summary>
    /// Matching is ordinal, so "Tough" is refused. The keys also fill the error messages, and a new
    /// DraftKind can't be named in a recipe file until it has an entry here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, DraftKind> KindNames = new Dictionary<string, DraftKind>(StringComparer.Ordinal)
    {
        ["tough"] = DraftKind.Tough,
        ["helmet"] = DraftKind.Helmet,
        ["heavy"] = DraftKind.Heavy,
        ["double"] = DraftKind.Double,
        ["sniper"] = DraftKind.Sniper,
        ["gaps"] = DraftKind.Gaps,
        ["tall"] = DraftKind.Tall,
    };

    /// <summary>A recipe by its name in the assets' recipes/ folder, or a file anywhere (a name with a path or ".json").</summary>
    public static Recipe Find(string assetsDirectory, string nameOrFile)
    {
        // A path is used as given, not looked up under the assets: "easy" means recipes/easy.json
        // there, while "easy.json" is sought in the current directory.
        var isFile = nameOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || nameOrFile.Contains('/') || nameOrFile.Contains('\\');
        // With no dots or separators let through, a bare name can't lead out of the recipes
        // folder.
        if (!isFile && !nameOrFile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new RecipeException(nameOrFile, "name", "a recipe name has letters, digits, '-' and '_' only (or give a file ending in .json)");
        var path = isFile ? nameOrFile : Path.Combine(assetsDirectory, Folder, nameOrFile + ".json");
        if (!System.IO.File.Exists(path))
        {
            var known = Known(assetsDirectory);
            throw new RecipeException(nameOrFile, "name", isFile ? $"no recipe file at '{path}'"
                : $"no recipe of that name in {Path.Combine(assetsDirectory, Folder)} (there are: {(known.Count == 0 ? "none" : string.Join(", ", known))})");
        }
        string text;
        try
        {
            text = Engine.GuardedFile.ReadAllText(path, AssetLimits.MaxJsonBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecipeException(path, "file", "cannot be read: " + e.Message);
        }
        return Parse(text, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The recipe names of an assets folder, sorted.</summary>
    public static IReadOnlyList<string> Known(string assetsDirectory)
    {
        var folder = Path.Combine(assetsDirectory, Folder);
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Reads a recipe's text; the first bad field is the error. Ranges are the loader's own limits.</summary>
    public static Recipe Parse(string text, string file, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added. The cut drops the position details
            // that the parser appends to its message.
            throw new RecipeException(file, $"line {(e.LineNumber ?? 0) + 1}", "is not valid JSON: " + e.Message.Split(" Path:")[0]);
        }
        // The elements read below are views into the document, so whatever the recipe keeps must
        // be copied out as plain values before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new RecipeException(file, "recipe", "must be a JSON object of fields");
            // An unknown name is an error, so a misspelt field can't quietly fall back to its
            // default. A new field must be added here as well as read below.
            var known = new[] { "theme", "columns", "rows", "shooterColumns", "colours", "kinds", "speed", "difficulty", "attempts" };
            foreach (var p in root.EnumerateObject())
                if (!known.Contains(p.Name, StringComparer.Ordinal))
                    throw new RecipeException(file, p.Name, $"is not a recipe field (the fields are: {string.Join(", ", known)})");

            var r = new Recipe { Name = name, Source = file };
            if (root.TryGetProperty("theme", out var theme))
            {
                if (theme.ValueKind != JsonValueKind.String || theme.GetString() is not { Length: > 0 } t) throw new RecipeException(file, "theme", "must be a theme's name");
                r = r with { Theme = t };
            }
            var columns = Int(root, file, "columns", r.Columns, 1, AssetLimits.MaxTargetColumns);
            var rows = Int(root, file, "rows", r.Rows, 1, AssetLimits.MaxTargetRows);
            // Left out, the shooter grid follows the block's width, capped at its own limit, so
            // columns must be read first; the property's default of 5 isn't used here.
            var shooterColumns = Int(root, file, "shooterColumns", Math.Min(columns, AssetLimits.MaxShooterColumns), 1, AssetLimits.MaxShooterColumns);
            // The theme may have fewer colours than this allows; that is checked once the theme is
            // loaded.
            var colours = Int(root, file, "colours", r.Colours, 1, 12);
            var attempts = Int(root, file, "attempts", r.Attempts, 1, MaxAttempts);
            var speed = Number(root, file, "speed", r.Speed, 0.05, AssetLimits.MaxSpeed);
            // The file gives a fraction from 0 to 1, the recipe holds whole percents. Rounding
            // matters below: 0.29 * 100 falls just under 29 in floating point, and a bare cast
            // would give 28.
            var difficulty = Number(root, file, "difficulty", r.Difficulty / 100.0, 0, 1);
            var kinds = new List<DraftKind>();
            if (root.TryGetProperty("kinds", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new RecipeException(file, "kinds", $"must be a list of kinds ({string.Join(", ", KindNames.Keys)})");
                var i = 0;
                foreach (var k in list.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.String || !KindNames.TryGetValue(k.GetString()!, out var kind))
                        throw new RecipeException(file, $"kinds[{i}]", $"'{(k.ValueKind == JsonValueKind.String ? k.GetString() : k.GetRawText())}' is not a kind (the kinds are: {string.Join(", ", KindNames.Keys)})");
                    // A kind listed twice counts once, without an error.
                    if (!kinds.Contains(kind)) kinds.Add(kind);
                    i++;
                }
            }
            return r with
            {
                Columns = columns,
                Rows = rows,
                ShooterColumns = shooterColumns,
                Colours = colours,
                Attempts = attempts,
                Speed = (float)Math.Round(speed, 3),
                Difficulty = (int)Math.Round(difficulty * 100),
                Kinds = kinds,
            };
        }
    }

    public bool Allows(DraftKind kind) => Kinds.Contains(kind);

    /// <summary>
    /// An absent field gives the fallback unchecked, but an explicit null is refused. The kind is
    /// tested first because TryGetInt32 throws on anything but a number; it returns false for 5.0,
    /// so that is refused too.
    /// </summary>
    private static int Int(JsonElement root, string file, string field, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(field, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v < min || v > max)
            throw new RecipeException(file, field, $"must be a whole number from {min} to {max}, not {e.GetRawText()}");
        return v;
    }

    /// <summary>
    /// Both bounds are inclusive. The message is formatted invariantly so that a limit reads 0.05,
    /// as JSON writes it, and not 0,05 on some machines.
    /// </summary>
    private static double Number(JsonElement root, string file, string field, double fallback, double min, double max)
    {
        if (!root.TryGetProperty(field, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v) || v < min || v > max)
            throw new RecipeException(file, field, string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max}, not {e.GetRawText()}"));
        return v;
    }
}
