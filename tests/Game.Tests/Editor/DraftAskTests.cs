/*
 * Checks how the four numbers in a DraftAsk meet a Recipe: written out as recipe text, applied
 * directly, and held within limits. The first test reaches the asked recipe by two routes,
 * RecipeText read by Recipe.Parse and Apply, and compares the results.
 */
using Game.Editor;
using Game.Generation;
using Xunit;

namespace Game.Tests.Editor;

public class DraftAskTests
{
    /// <summary>The recipe file the editor writes reads back, through the generator's own reader, as the recipe asked for.</summary>
    [Theory]
    [InlineData("gentle", 7, 9, 4, 60)]
    [InlineData("buried", 12, 40, 1, 0)]
    [InlineData("everything", 1, 1, 6, 100)]
    public void A_shipped_recipe_with_the_designer_s_numbers_reads_back_as_asked(string name, int columns, int rows, int colours, int difficulty)
    {
        var recipe = Recipe.Find(RepoAssets.Directory, name);
        var ask = new DraftAsk(columns, rows, colours, difficulty);
        var read = Recipe.Parse(ask.RecipeText(recipe), "asked.json", recipe.Name);
        var expected = ask.Apply(recipe);
        Assert.Equal((columns, rows, colours, difficulty), (read.Columns, read.Rows, read.Colours, read.Difficulty));
        // Apply is the reference here because the bank's width may differ from the recipe's own
        // once the block's width is asked for.
        Assert.Equal((expected.Theme, expected.ShooterColumns, expected.Speed, expected.Attempts), (read.Theme, read.ShooterColumns, read.Speed, read.Attempts));
        Assert.Equal(recipe.Kinds, read.Kinds);
    }

    [Theory]
    [InlineData(0, 0, 0, -10, 6, "1x1, 1 colour, difficulty 0")]
    [InlineData(13, 500, 9, 110, 6, "12x40, 6 colours, difficulty 100")]
    [InlineData(5, 8, 3, 30, 2, "5x8, 2 colours, difficulty 30")]
    public void An_ask_past_the_limits_is_held_at_them(int columns, int rows, int colours, int difficulty, int themeColours, string held)
    {
        // The theme's colour count caps the colours: 3 asked of a 2-colour theme gives 2.
        Assert.Equal(held, new DraftAsk(columns, rows, colours, difficulty).Within(themeColours).ToString());
    }

    [Fact]
    public void The_bank_follows_the_block_unless_the_recipe_chose_its_own_width()
    {
        // A bank as wide as the block, 5 and 5, counts as not chosen and becomes 8 with it.
        var plain = new Recipe { Columns = 5, ShooterColumns = 5 };
        Assert.Equal(8, new DraftAsk(8, 6, 2, 30).Apply(plain).ShooterColumns);
        var own = new Recipe { Columns = 5, ShooterColumns = 3 };
        Assert.Equal(3, new DraftAsk(8, 6, 2, 30).Apply(own).ShooterColumns);
    }
}
