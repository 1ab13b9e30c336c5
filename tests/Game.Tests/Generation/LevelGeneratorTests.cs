/*
 * Checks level generation from recipes at two depths: LevelGenerator's Draft and Compose called
 * directly, and LevelTools.Generate, which writes a file and returns an exit code. Recipes, themes
 * and templates come from the repository's own assets, while files are written to a TempDir that
 * goes when the test ends. Drafted text is compared byte for byte and then proved again by
 * LevelValidator. A composed level is instead inspected cell by cell. The refusal tests check the
 * exit code, the message and that no output file exists.
 */
using System;
using System.IO;
using System.Linq;
using Game.Assets;
using Game.Generation;
using Game.Play.Solver;
using Game.Play.Tools;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Generation;

public class LevelGeneratorTests
{
    private static GameAssets Assets() => GameAssets.Load(RepoAssets.Directory, new CountingTemplateFactory(), loadLevelList: false);

    [Fact]
    public void A_seed_drafts_the_same_bytes_every_time_and_the_level_loads_and_is_proved()
    {
        // The equal pair shows that a draft depends on nothing but recipe and seed; the
        // neighbouring seed shows that the seed is used at all.
        var first = LevelGenerator.Draft(RepoAssets.Directory, "everything", 11);
        var again = LevelGenerator.Draft(RepoAssets.Directory, "everything", 11);
        var other = LevelGenerator.Draft(RepoAssets.Directory, "everything", 12);

        // Checked before the text is used, so a draft that failed reports its own problems instead
        // of a null further down.
        Assert.True(first.Proved, string.Join(Environment.NewLine, first.Problems));
        Assert.Equal(first.Text, again.Text);
        Assert.NotEqual(first.Text, other.Text);

        // The loader and the validator both take a path, so the text goes through a file.
        // Validating it again tests the draft's own claim to be proved.
        using var dir = new TempDir();
        var file = dir.Write("drafted.json", first.Text!);
        Assets().LoadLevelFile(file, new CountingTemplateFactory());
        var proof = LevelValidator.ValidateFile(RepoAssets.Directory, file, careless: false);
        Assert.True(proof.AllWon, proof.Levels[0].ToString());
    }

    [Fact]
    public void Every_kind_a_recipe_allows_appears_and_each_colour_has_the_shots_its_targets_take()
    {
        var assets = Assets();
        var recipe = Recipe.Find(RepoAssets.Directory, "everything");
        var theme = assets.Themes[recipe.Theme];
        string Target(int id) => theme.Targets[id].Name;
        string Shooter(int id) => theme.Shooters[id].Name;
        // Several seeds, because one seed could hold every kind by luck.
        foreach (var seed in new[] { 1, 2, 3, 40 })
        {
            var level = LevelGenerator.Compose(recipe, assets, seed, 0);
            // Cast walks the two-dimensional grid as one sequence; null cells are empty places and
            // are dropped.
            var targets = level.TargetUnits.Cast<TargetData?>().Where(c => c != null).Select(c => c!).ToList();
            var shooters = level.PlayerUnits.Cast<TargetData?>().Where(c => c != null).Select(c => c!).ToList();
            var kinds = targets.Select(t => Target(t.Id)).Concat(shooters.Select(s => Shooter(s.Id))).ToHashSet();
            foreach (var k in new[] { "tough_target", "helmet_target", "heavy_target", "heavy_helmet_target", "shooter_double", "sniper" })
                Assert.True(kinds.Contains(k), $"seed {seed}: no {k}");
            var rows = level.TargetUnits.GetLength(0);
            // A gap is a row with null in every column.
            var empty = Enumerable.Range(0, rows).Count(r => Enumerable.Range(0, level.TargetUnits.GetLength(1)).All(c => level.TargetUnits[r, c] == null));
            Assert.True(empty > 0, $"seed {seed}: no gap");
            Assert.InRange(rows - empty, recipe.Rows * 2 - 2, recipe.Rows * 2); // tall: twice the recipe's rows, less an odd few at the back

            // The ammo of one plain shooter bounds the surplus. Were it 4, a colour with 10 health
            // would need three shooters: 12 shots, 2 over, where 3 is the most allowed.
            var single = assets.Templates.Shooters["shooter"].Ammo;
            foreach (var colour in targets.Select(t => t.ColorIDs[0]).Distinct())
            {
                var health = targets.Where(t => t.ColorIDs[0] == colour).Sum(t => assets.Templates.Targets[Target(t.Id)].Health);
                // A shooter gives its template's ammo to its first colour and SecondColourAmmo to
                // its second. The second is skipped when both are the same colour, or that shooter
                // would count twice.
                var ammo = shooters.Sum(s => (s.ColorIDs[0] == colour ? assets.Templates.Shooters[Shooter(s.Id)].Ammo : 0)
                                             + (s.ColorIDs[1] == colour && s.ColorIDs[0] != colour ? LevelChecks.SecondColourAmmo : 0));
                // Below 0 the colour's targets could not all be shot; at a whole plain shooter's
                // ammo or more, one shooter would be superfluous.
                Assert.InRange(ammo - health, 0, single - 1);
            }
        }
    }

    /// <summary>
    /// Each case pairs a recipe with the place its error must name. List entries are named by index
    /// from 0, so "lava" is kinds[1]. Text that does not parse has no field to name, so the line
    /// stands in its place.
    /// </summary>
    [Theory]
    [InlineData("{ \"kinds\": [\"tough\", \"lava\"] }", "kinds[1]")]
    [InlineData("{ \"columns\": 13 }", "columns")]
    [InlineData("{ \"rows\": 0 }", "rows")]
    [InlineData("{ \"difficulty\": 1.5 }", "difficulty")]
    [InlineData("{ \"speed\": \"fast\" }", "speed")]
    [InlineData("{ \"colors\": 3 }", "colors")]
    [InlineData("{ \"colours\": 9 }", "colours")]
    [InlineData("{ \"theme\": \"lava\" }", "theme")]
    [InlineData("{ \"columns\": 10, \"rows\": 200, \"kinds\": [\"heavy\"], \"shooterColumns\": 3 }", "rows")]
    [InlineData("{ \"columns\": 5,\n  \"ro", "line 2")] // saved half-typed
    public void A_bad_recipe_is_refused_with_exit_2_naming_its_field_and_nothing_is_written(string recipe, string field)
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", recipe);
        var output = Path.Combine(dir.Path, "out.json");
        var error = new StringWriter();

        // The file and field are matched together with their colons, so a message that merely
        // mentions the field elsewhere does not pass.
        Assert.Equal(LevelTools.BadInput, LevelTools.Generate(RepoAssets.Directory, output, file, 1, TextWriter.Null, error));
        Assert.Contains($"{file}: {field}: ", error.ToString());
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void A_recipe_that_yields_nothing_provable_says_so_and_writes_nothing()
    {
        using var dir = new TempDir();
        // Far too fast for its lane: every draft is ruled out.
        var file = dir.Write("rush.json", "{ \"rows\": 40, \"speed\": 5, \"attempts\": 3 }");
        var output = Path.Combine(dir.Path, "out.json");
        var error = new StringWriter();

        // The recipe itself is well formed, so the code is Failed and not BadInput.
        Assert.Equal(LevelTools.Failed, LevelTools.Generate(RepoAssets.Directory, output, file, 1, TextWriter.Null, error));
        Assert.Contains("yielded no level the search could prove winnable in 3 drafts", error.ToString());
        // The third draft's own entry shows that the attempts were used up and that the last is
        // reported too.
        Assert.Contains("draft 3:", error.ToString());
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Generate_writes_a_proved_level_by_recipe_name_and_never_overwrites()
    {
        using var dir = new TempDir();
        var output = Path.Combine(dir.Path, "out.json");
        Assert.Equal(0, LevelTools.Generate(RepoAssets.Directory, output, "gentle", 5, TextWriter.Null, TextWriter.Null));
        var text = File.ReadAllText(output);
        // The command must write exactly what Draft returns for the same recipe and seed.
        Assert.Equal(LevelGenerator.Draft(RepoAssets.Directory, "gentle", 5).Text, text);

        var error = new StringWriter();
        // Another seed is used so that an overwrite would be likely to show in the text compared
        // below.
        Assert.Equal(LevelTools.Failed, LevelTools.Generate(RepoAssets.Directory, output, "gentle", 6, TextWriter.Null, error));
        Assert.Contains("already exists", error.ToString());
        Assert.Equal(text, File.ReadAllText(output));

        // An unknown name comes back as a problem, not an exception. The list spells out the
        // recipes in order, so renaming or removing one means editing this line.
        Assert.Contains("there are: bands, buried, everything, gaps, gentle, rest, snipers, tall", LevelGenerator.Draft(RepoAssets.Directory, "nope", 1).Problems[0]);
    }
}
