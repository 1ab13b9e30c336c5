using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Assets;
using Game.Generation;

namespace Game.Editor;

/// <summary>
/// What the designer asks a draft for: the block's size, its colour count and how hard it should be, on top of a
/// recipe's kinds, theme and speed. Kept within what the generator reads, so a draft is never refused for its numbers.
/// </summary>
public sealed record DraftAsk(int Columns, int Rows, int Colours, int Difficulty)
{
    /// <summary>Taller blocks are allowed by the loader but take the proof minutes; a designer adds rows afterwards.</summary>
    public const int MaxRows = 40;

    public const int DifficultyStep = 10;

    public static DraftAsk From(Recipe recipe) => new DraftAsk(recipe.Columns, recipe.Rows, recipe.Colours, recipe.Difficulty).Within(int.MaxValue);

    /// <summary>The same ask held within the limits, with at most <paramref name="themeColours"/> colours.</summary>
    public DraftAsk Within(int themeColours) => new(
        Math.Clamp(Columns, 1, AssetLimits.MaxTargetColumns),
        Math.Clamp(Rows, 1, MaxRows),
        Math.Clamp(Colours, 1, Math.Max(1, Math.Min(12, themeColours))),
        Math.Clamp(Difficulty, 0, 100));

    /// <summary>The recipe with this ask in place of its own size, colours and difficulty.</summary>
    public Recipe Apply(Recipe recipe)
    {
        // A bank as wide as the block unless the recipe chose otherwise.
        var ownBank = recipe.ShooterColumns != Math.Min(recipe.Columns, AssetLimits.MaxShooterColumns);
        var bank = ownBank ? recipe.ShooterColumns : Math.Min(Columns, AssetLimits.MaxShooterColumns);
        return recipe with { Columns = Columns, Rows = Rows, Colours = Colours, Difficulty = Difficulty, ShooterColumns = bank };
    }

    /// <summary>The recipe with this ask, written as a recipe file the generator reads back to the same recipe.</summary>
    public string RecipeText(Recipe recipe)
    {
        var r = Apply(recipe);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("theme", r.Theme);
            json.WriteNumber("columns", r.Columns);
            json.WriteNumber("rows", r.Rows);
            json.WriteNumber("shooterColumns", r.ShooterColumns);
            json.WriteNumber("colours", r.Colours);
            json.WriteStartArray("kinds");
            foreach (var kind in r.Kinds) json.WriteStringValue(Recipe.KindNames.First(k => k.Value == kind).Key);
            json.WriteEndArray();
            json.WriteNumber("speed", r.Speed);
            json.WriteNumber("difficulty", r.Difficulty / 100.0);
            json.WriteNumber("attempts", r.Attempts);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => $"{Columns}x{Rows}, {Colours} colour{(Colours == 1 ? "" : "s")}, difficulty {Difficulty}";
}
