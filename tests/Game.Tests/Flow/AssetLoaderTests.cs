/*
 * Checks how GameAssets.Load and LoadLevelFile turn a folder of JSON, picture and audio files into
 * game data, and how they refuse bad input. Tests that change shipped files work on a disposable
 * copy, so the repository's own assets stay as they are. The failure tests share one path: spoil a
 * file, load, catch the AssetException and look through its Problems, which carry a File, a
 * Location and a Reason. Loads are given a CountingTemplateFactory, so a test can tell how many
 * templates were built, or that none were.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Game.Assets;
using Xunit;

namespace Game.Tests.Flow;

public class AssetLoaderTests
{
    /// <summary>
    /// Covers what the reader must tolerate: a comment, trailing commas and uneven spaces between
    /// cells. A cell is kind:colour, with /colour for a second one, and a dot is an empty position.
    /// </summary>
    private const string DesignerLevel = """
        {
          // a comment, as a designer might leave one
          "theme": "candy",
          "tutorial": "first-tap",
          "spacing": 1.5,
          "playerUnitSpacing": 1.25,
          "moveSpeedY": 0.5,
          "targets": [
            "2:1 .   1:3",
            "0:2 0:2 0:1",
          ],
          "shooters": [
            "0:1 1:2/3 .",
            "-1:0 0:2  0:3",
          ],
        }
        """;

    [Fact]
    public void Shipped_assets_load_with_shared_templates_and_colour_balanced_levels()
    {
        var factory = new CountingTemplateFactory();
        var assets = GameAssets.Load(RepoAssets.Directory, factory);

        // A listed level that was dropped on loading would make these counts differ.
        Assert.Equal(assets.LevelFiles.Count, assets.Levels.Count);
        Assert.Equal(assets.Templates.Shooters.Count + assets.Templates.Targets.Count, factory.Calls); // one template per name, shared
        var theme = assets.Themes["candy"];
        // Same, not Equal: the level must hold the very theme object from the Themes table, not a
        // second one built from the same file.
        Assert.Same(theme, assets.Levels[0].LevelTheme);
        Assert.Equal("Tap a shooter", assets.Levels[0].TutorialData!.Header);
        var picture = assets.Levels[0].TutorialData!.Sprite!;
        // Four bytes per pixel, so a 10 by 10 picture would need exactly 400 bytes.
        Assert.True(picture.width > 0 && picture.pixels.Length == picture.width * picture.height * 4); // decoded, ready to draw
        // These sounds are looked up by name and the next ones by id; each entry found must have
        // at least one clip.
        foreach (var key in new[] { "Tap", "Confetti", "Swoosh" }) Assert.NotEmpty(assets.Sfx.AudioClips.First(e => e.Name == key).AudioClip);
        foreach (var id in new[] { 0, 1 }) Assert.NotEmpty(assets.Sfx.AudioClips.First(e => e.Id == id).AudioClip);
        Assert.Contains("first_interstitial_level", assets.RemoteDefaults["ad_config"]);

        // Winnable on ammunition: for each colour, shooter ammunition equals target health.
        var templates = assets.Templates;
        // Goes from a theme's template object back to its data through the template name, because
        // Template itself is not asked for its ammunition here.
        var shooterNames = new System.Collections.Generic.Dictionary<Template, ShooterTemplateData>();
        foreach (var (kind, t) in theme.Shooters) shooterNames[t] = templates.Shooters[t.Name];
        for (var i = 0; i < assets.Levels.Count; i++)
        {
            var level = assets.Levels[i];
            var health = new System.Collections.Generic.Dictionary<int, int>();
            var ammo = new System.Collections.Generic.Dictionary<int, int>();
            foreach (var cell in level.TargetUnits)
            {
                // Skips both null cells and negative kinds, which add no health.
                if (cell is not { Id: >= 0 }) continue;
                // A target counts its template's full health towards its first colour. Two targets
                // of colour 1 with health 4 would give health[1] = 8.
                health[cell.ColorIDs[0]] = health.GetValueOrDefault(cell.ColorIDs[0]) + templates.Targets[theme.Targets[cell.Id].Name].Health;
            }
            foreach (var cell in level.PlayerUnits)
            {
                // A kind that the theme does not list, such as -1, carries no ammunition and is
                // passed over.
                if (cell == null || !theme.Shooters.TryGetValue(cell.Id, out var t)) continue;
                var first = cell.ColorIDs[0];
                // Only kind 1 is read as two-coloured. For other kinds the second colour is set to
                // the first, so the extra amount below is not added.
                var second = cell.Id == 1 ? cell.ColorIDs[1] : first;
                ammo[first] = ammo.GetValueOrDefault(first) + shooterNames[t].Ammo;
                // A kind 1 cell with colours 2 and 3 gives its template's Ammo to colour 2 and a
                // fixed 4 to colour 3. With the same colour twice, only Ammo is counted.
                if (second != first) ammo[second] = ammo.GetValueOrDefault(second) + 4;
            }
            // Sorting by colour makes the comparison independent of the order in which the cells
            // were met. A colour found on one side only also fails, and the message then names the
            // level with both totals.
            Assert.True(health.OrderBy(p => p.Key).SequenceEqual(ammo.OrderBy(p => p.Key)),
                $"{assets.LevelFiles[i]}: health {string.Join(",", health)} vs ammo {string.Join(",", ammo)}");
        }
    }

    [Fact]
    public void Designer_level_reads_as_the_screen_shows_it_and_round_trips()
    {
        using var copy = RepoAssets.Copy();
        // Written after copying and not added to levels.json, so this level is read by the
        // LoadLevelFile call below rather than through the level list.
        var path = copy.Write("levels/designer.json", DesignerLevel);
        var assets = GameAssets.Load(copy.Path, new CountingTemplateFactory());
        var level = assets.LoadLevelFile(path, new CountingTemplateFactory());

        Assert.Equal((1.5f, 1.25f, 0.5f), (level.Spacing, level.PlayerUnitSpacing, level.MoveSpeedY));
        Assert.Same(assets.Tutorials["first-tap"], level.TutorialData);
        // Targets: the first line is row 0 (the back); the last line is the front row.
        Assert.Equal((2, 3), (level.TargetUnits.GetLength(0), level.TargetUnits.GetLength(1)));
        // Row 0, column 0 is "2:1": the number before the colon becomes Id, the one after it the
        // colour.
        Assert.Equal(2, level.TargetUnits[0, 0]!.Id);
        Assert.Null(level.TargetUnits[0, 1]);
        // This cell is "0:1". A single colour fills both slots of ColorIDs, so code that reads the
        // second slot finds the same colour.
        Assert.Equal(new[] { 1, 1 }, level.TargetUnits[1, 2]!.ColorIDs);
        // Shooters: the first line is row 0, the front row next to the turrets.
        Assert.Equal(new[] { 2, 3 }, level.PlayerUnits[0, 1]!.ColorIDs);
        // "-1:0" stays a cell with Id -1, unlike a dot, which becomes null. Code that walks the
        // grid has to handle both.
        Assert.Equal(-1, level.PlayerUnits[1, 0]!.Id);

        // Writes the loaded level out and reads it again, so the writer is tested against the real
        // reader and not only against expected text.
        var rewritten = copy.Write("levels/rewritten.json", LevelFileWriter.Write(level));
        var again = assets.LoadLevelFile(rewritten, new CountingTemplateFactory());
        Assert.Equal(LevelFileWriter.FormatGrid(level.TargetUnits), LevelFileWriter.FormatGrid(again.TargetUnits));
        Assert.Equal(LevelFileWriter.FormatGrid(level.PlayerUnits), LevelFileWriter.FormatGrid(again.PlayerUnits));
        // The literal rows guard against the two grids being equally wrong. They also show the
        // written form: one space between cells, and a repeated colour given once, as 0:1 and not
        // 0:1/1.
        Assert.Equal(new[] { "2:1 . 1:3", "0:2 0:2 0:1" }, LevelFileWriter.FormatGrid(again.TargetUnits));
        Assert.Equal((level.Spacing, level.PlayerUnitSpacing, level.MoveSpeedY, level.TutorialData), (again.Spacing, again.PlayerUnitSpacing, again.MoveSpeedY, again.TutorialData));
    }

    // Each case breaks one file of a copy of the shipped assets: file, text replaced, replacement, expected place, reason.
    [Theory]
    [InlineData("levels/level01.json", "\"theme\": \"candy\",", "", "levels/level01.json", "theme", "is missing")]
    [InlineData("levels/level01.json", "\"theme\": \"candy\"", "\"theme\": \"mint\"", "levels/level01.json", "theme", "\"mint\" is not a theme")]
    [InlineData("levels/level02.json", "\"0:1 0:1 0:1 0:1\",", "\"0:1 7:1 0:1 0:1\",", "levels/level02.json", "targets[0], column 1", "kind 7 has no target template")]
    [InlineData("levels/level02.json", "\"0:1 0:1 0:1 0:1\",", "\"0:1 0:1 0:9 0:1\",", "levels/level02.json", "targets[0], column 2", "colour 9 is not in the palette")]
    [InlineData("levels/level02.json", "\"0:1 0:1 0:1 0:1\",", "\"0:1 0:1 0:1\",", "levels/level02.json", "targets[1]", "has 4 cells but row 0 has 3")]
    [InlineData("levels/level02.json", "\"0:1 0:1 0:1 0:1\",", "\"0:1 red 0:1 0:1\",", "levels/level02.json", "targets[0], column 1", "cell \"red\"")]
    [InlineData("levels/level02.json", "\"0:1 0:1\"", "\"0:1 1:1/8\"", "levels/level02.json", "shooters[0], column 1", "colour 8 is not in the palette")]
    [InlineData("levels/level02.json", "\"0:1 0:1\"", "\"0:8/1 0:1\"", "levels/level02.json", "shooters[0], column 0", "colour 8 is not in the palette")]
    [InlineData("levels/level01.json", "\"spacing\": 1,", "\"spacing\": 0,", "levels/level01.json", "spacing", "must be positive")]
    [InlineData("levels/level01.json", "\"playerUnitSpacing\": 1.2,", "\"playerUnitSpacing\": -1,", "levels/level01.json", "playerUnitSpacing", "must be positive")]
    [InlineData("levels/level01.json", "\"spacing\": 1,", "\"spacng\": 1,", "levels/level01.json", "spacng", "is not a known key")]
    [InlineData("levels/level01.json", "\"first-tap\"", "\"missing-tip\"", "levels/level01.json", "tutorial", "is not a tutorial")]
    [InlineData("levels/level01.json", "\"targets\": [", "\"targets\": [,", "levels/level01.json", "line 7", "is not valid JSON")]
    [InlineData("levels/levels.json", "\"level05.json\"", "\"../../etc/passwd\"", "levels/levels.json", "levels[4]", "inside the levels folder")]
    [InlineData("themes/candy.json", "\"1\": \"shooter_double\"", "\"1\": \"shooter_triple\"", "themes/candy.json", "shooters.1", "\"shooter_triple\" is not a valid shooter template")]
    [InlineData("themes/candy.json", "\"#4BBDFF\"", "\"blue\"", "themes/candy.json", "colors[1].rgba", "is not a colour")]
    [InlineData("themes/candy.json", "\"#D95411\", \"name\": \"Vermilion\" },\n    { \"id\": 2, \"rgba\": \"#4BBDFF\"", "\"#E53935\", \"name\": \"Vermilion\" },\n    { \"id\": 2, \"rgba\": \"#2E7D32\"", "themes/candy.json", "colors", "colours 1 and 2 cannot be told apart under protanopia")]
    [InlineData("themes/candy.json", "\"name\": \"Vermilion\"", "\"name\": \"Vermilion\", \"symbol\": \"blob\"", "themes/candy.json", "colors[0].symbol", "\"blob\" is not a symbol")]
    [InlineData("themes/candy.json", "\"name\": \"Sky\"", "\"name\": \"Sky\", \"symbol\": \"circle\"", "themes/candy.json", "colors", "share the symbol circle")]
    [InlineData("templates.json", "\"ammo\": 4, \"strategy\": \"FirstColumn\" },", "\"ammo\": 0, \"strategy\": \"FirstColumn\" },", "templates.json", "shooters.shooter.ammo", "must be at least 1")]
    [InlineData("templates.json", "\"strategy\": \"FirstColumn\" },", "\"strategy\": \"Closest\" },", "templates.json", "shooters.shooter.strategy", "must be one of")]
    [InlineData("audio/sfx.json", "\"name\": \"Tap\"", "\"name\": \"Tapp\"", "audio/sfx.json", "entries", "named \"Tap\"")]
    [InlineData("audio/sfx.json", "\"name\": \"Pop\", \"id\": 0", "\"name\": \"Pop\", \"id\": 9", "audio/sfx.json", "entries", "id 0")]
    [InlineData("audio/sfx.json", "\"duration\": 0.05", "\"duration\": 0", "audio/sfx.json", "entries[0].clips[0][0].duration", "between 0 and 10")]
    [InlineData("audio/music.json", "\"name\": \"Calm\"", "\"name\": \"Quiet\"", "audio/music.json", "entries", "named \"Calm\"")]
    [InlineData("audio/music.json", "A2:2 E2:2", "A2:2 H2:2", "audio/music.json", "entries[0].clips[0].score.parts[1].notes", "\"H2\" is not a note")]
    [InlineData("audio/music.json", "A2:2 E2:2", "A2:2 E2", "audio/music.json", "entries[0].clips[0].score.parts[1].notes", "NAME:BEATS")]
    [InlineData("audio/music.json", "\"tempo\": 76", "\"tempo\": 0", "audio/music.json", "entries[0].clips[0].score.tempo", "between 20 and 300")]
    public void Each_rule_names_the_file_the_place_and_the_reason(string file, string find, string replace, string problemFile, string location, string reason)
    {
        // Rows and columns in the expected places count from zero, so the 7:1 in "0:1 7:1 0:1 0:1"
        // is at column 1. Row 0 sets the width: when it loses a cell, the problem is reported at
        // targets[1], which still has 4 cells against 3.
        using var copy = RepoAssets.Copy();
        var full = Path.Combine(copy.Path, file);
        var text = File.ReadAllText(full);
        // Replace changes nothing when the text is not found. Without this check, an edit to the
        // shipped assets would show up as a puzzling absence of an error instead of a stale test
        // case.
        Assert.Contains(find, text);
        File.WriteAllText(full, text.Replace(find, replace, StringComparison.Ordinal));
        var factory = new CountingTemplateFactory();

        // The whole folder is loaded, so a fault in a single file must stop the load as a whole.
        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, factory));

        Assert.Contains(error.Problems, p => p.File == problemFile && p.Location.StartsWith(location, StringComparison.Ordinal) && p.Reason.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(0, factory.Calls); // nothing built from invalid assets
    }

    [Theory]
    [InlineData("levels/level03.json", "")]
    [InlineData("templates.json", "\uFEFF \n\n")]
    public void An_empty_file_is_called_empty(string file, string content)
    {
        // The second case holds a byte order mark, a space and line breaks: a file with nothing
        // but these must be called empty too, not invalid JSON.
        using var copy = RepoAssets.Copy();
        File.WriteAllText(Path.Combine(copy.Path, file), content);
        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));
        // Exactly one problem may name this file. Problems in other files are allowed, since they
        // are filtered out here.
        var problem = Assert.Single(error.Problems, p => p.File == file);
        // Fixes the printed form, file then location then reason, with "(file)" as the location
        // when the problem is not tied to a key.
        Assert.Equal($"{file}: (file): the file is empty", problem.ToString());
    }

    [Fact]
    public void A_tutorial_picture_that_is_not_an_image_is_reported()
    {
        using var copy = RepoAssets.Copy();
        File.WriteAllText(Path.Combine(copy.Path, "tutorials", "first-tap.png"), "not a picture");

        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));

        // The problem is placed at the sprite key of the JSON that refers to the picture, not at
        // the PNG itself. A picture path that is a folder is instead reported under its own name,
        // as the last test shows.
        Assert.Contains(error.Problems, p => p.File == "tutorials/first-tap.json" && p.Location == "sprite" && p.Reason.Contains("is not a readable PNG picture", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_is_gathered_and_a_bad_single_level_is_refused_whole()
    {
        using var copy = RepoAssets.Copy();
        // Loaded before the broken file is written, so this succeeds and supplies the theme the
        // single level is checked against.
        var assets = GameAssets.Load(copy.Path, new CountingTemplateFactory());
        var path = copy.Write("levels/broken.json", """
            { "theme": "candy", "spacing": -2,
              "targets": ["0:1 0:9", "0:1"],
              "shooters": ["0:1 5:1"] }
            """);

        // The order expected below is part of the check: spacing first, then the ragged row, then
        // bad cells of targets, then of shooters. Colour 9 is reported although row 1 has one cell
        // against two in row 0.
        var error = Assert.Throws<AssetException>(() => assets.LoadLevelFile(path, new CountingTemplateFactory()));

        // The ragged row does not hide the bad colour in the row above it.
        Assert.Equal(
            new[] { "spacing", "targets[1]", "targets[0], column 1", "shooters[0], column 1" },
            error.Problems.Select(p => p.Location).ToArray());
        // A full path was passed in, yet the problem names the file relative to the assets folder,
        // with a forward slash.
        Assert.All(error.Problems, p => Assert.Equal("levels/broken.json", p.File));
        // The exception's own message lists the problems too, so a log that prints only Message
        // still shows the cause.
        Assert.Contains("levels/broken.json: spacing: must be positive", error.Message);
    }

    [Fact]
    public void One_mistake_repeated_is_one_line_and_a_consequence_is_not_reported_beside_its_cause()
    {
        // Sets up three faulty files with four separate mistakes: a picture, a template, and a
        // level with both a short row and a bad colour. The level also uses the tutorial and the
        // shooter kind that fail for the first two reasons.
        using var copy = RepoAssets.Copy();
        copy.Write("levels/level01.json", """
            { "theme": "candy", "tutorial": "first-tap",
              "targets": ["0:9 0:9 0:9 0:9", "0:1 0:9 0:1", "0:9 0:1 0:9 0:9"],
              "shooters": ["1:1/2 0:1"] }
            """);
        // The picture is missing (its tutorial cannot load) and the two-colour template is broken (kind 1 cannot load).
        File.Delete(Path.Combine(copy.Path, "tutorials", "first-tap.png"));
        var templates = Path.Combine(copy.Path, "templates.json");
        var text = File.ReadAllText(templates);
        // The class [^}]* keeps the match inside the shooter_double object, so another template's
        // ammo is not touched. The braces in ${1}0 are needed because $10 would read as group 10.
        var broken = System.Text.RegularExpressions.Regex.Replace(text, "(\"shooter_double\"\\s*:\\s*\\{[^}]*\"ammo\"\\s*:\\s*)\\d+", "${1}0");
        // Proves that the pattern matched and changed something; otherwise the count of four below
        // would fail for an unrelated reason.
        Assert.NotEqual(text, broken);
        File.WriteAllText(templates, broken);

        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));

        var lines = error.Problems.Select(p => p.ToString()).ToList();
        // The joined lines are the failure message, so a wrong count shows which problem was added
        // or lost.
        Assert.True(lines.Count == 4, string.Join(Environment.NewLine, lines));
        Assert.Contains(lines, l => l.StartsWith("templates.json: shooters.shooter_double.ammo: must be at least 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("tutorials/first-tap.json: sprite: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("levels/level01.json: targets[1]: has 3 cells but row 0 has 4", StringComparison.Ordinal));
        // Seven bad cells make one line. Neighbours in a row are joined into a range, even when
        // there are only two: row 0 gives (0,0)…(0,3), row 1 only (1,1), and row 2 is split by its
        // good cell into (2,0) and (2,2)…(2,3).
        Assert.Contains("levels/level01.json: targets cells (0,0)…(0,3), (1,1), (2,0), (2,2)…(2,3): colour 9 is not in the palette of theme \"candy\"", lines);
        // The level must stay silent about its tutorial and about kind 1, since the files that
        // caused those failures already have their own lines.
        Assert.DoesNotContain(lines, l => l.Contains("is not a tutorial", StringComparison.Ordinal) || l.Contains("no shooter template", StringComparison.Ordinal)
                                          || l.Contains("is not a valid shooter template", StringComparison.Ordinal));
    }

    [Fact]
    public void A_json_mistake_gives_the_place_an_editor_shows_and_the_text_found_there()
    {
        using var copy = RepoAssets.Copy();
        // The accent before the mistake is two bytes but one column.
        copy.Write("levels/level01.json", "{\n  \"theme\": \"candy\",\n  \"spàcing\": 1,,\n}");

        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));

        var problem = Assert.Single(error.Problems, p => p.File == "levels/level01.json");
        // Lines and columns count from 1 here, unlike grid cells. The second comma is the 16th
        // character of its line but the 17th byte, so a reader that counted bytes would give 17.
        Assert.Equal("line 3, column 16", problem.Location);
        Assert.StartsWith("is not valid JSON: ", problem.Reason);
        Assert.EndsWith("(at \",\")", problem.Reason);
        // JsonException adds its own LineNumber text to its message. It must be cut, or the reason
        // would give a second position that disagrees with the location.
        Assert.DoesNotContain("LineNumber", problem.Reason);
    }

    [Fact]
    public void A_missing_themes_folder_is_one_problem_not_one_per_level()
    {
        using var copy = RepoAssets.Copy();
        Directory.Delete(Path.Combine(copy.Path, "themes"), true);

        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));

        // Single without a filter means this is the only problem in the whole load: no level may
        // add that its theme was not found.
        Assert.Equal("themes/: (folder): is missing; a level needs a theme", Assert.Single(error.Problems).ToString());
    }

    // A level beyond what the lane and window can show, or a value that is no longer a number the game can hold.
    [Theory]
    [InlineData("rows", "targets", "has 201 rows; the most the lane can show is 200")]
    [InlineData("columns", "targets[0]", "has 13 cells; the most a row can hold is 12")]
    [InlineData("width", "spacing", "are 13.2 units wide; the lane shows at most 12")]
    [InlineData("infinite", "spacing", "is too large a number")]
    [InlineData("speed", "moveSpeedY", "the largest the lane can show is 5")]
    [InlineData("shooters", "shooters", "has 25 rows")]
    [InlineData("duplicate", "spacing", "is given twice")]
    [InlineData("big", "(file)", "the largest file read is 1048576 bytes")]
    public void Absurd_levels_are_refused_with_the_limit(string @case, string location, string reason)
    {
        using var dir = new TempDir();
        var row = "0:1";
        // Each arm crosses one limit and leaves the rest plain. Width is measured between the
        // outer cells, so 12 cells at 1.2 give 11 × 1.2 = 13.2. 1e39 is beyond the largest float,
        // about 3.4e38. The last arm serves "big": its 1048576 spaces alone equal the size limit,
        // so the remaining text takes the file over it.
        var (targets, shooters, extra) = @case switch
        {
            "rows" => (Enumerable.Repeat(row, 201).ToArray(), new[] { "0:1" }, ""),
            "columns" => (new[] { string.Join(" ", Enumerable.Repeat(row, 13)) }, new[] { "0:1" }, ""),
            "width" => (new[] { string.Join(" ", Enumerable.Repeat(row, 12)) }, new[] { "0:1" }, "\"spacing\": 1.2,"),
            "infinite" => (new[] { row }, new[] { "0:1" }, "\"spacing\": 1e39,"),
            "speed" => (new[] { row }, new[] { "0:1" }, "\"moveSpeedY\": 6,"),
            "shooters" => (new[] { row }, Enumerable.Repeat("0:1", 25).ToArray(), ""),
            "duplicate" => (new[] { row }, new[] { "0:1" }, "\"spacing\": 1, \"spacing\": 2,"),
            _ => (new[] { row }, new[] { "0:1" }, "\"x\": \"" + new string(' ', 1 << 20) + "\","),
        };
        // The JSON is joined by hand so that it can hold what a serializer would not readily
        // write, such as the same key twice.
        var path = dir.Write("level.json", "{ \"theme\": \"candy\", " + extra + " \"targets\": [" + string.Join(",", targets.Select(t => "\"" + t + "\""))
                                           + "], \"shooters\": [" + string.Join(",", shooters.Select(t => "\"" + t + "\"")) + "] }");
        // The shipped themes are still needed, because the level names "candy". The level itself
        // lies in a separate temporary folder.
        var assets = GameAssets.Load(RepoAssets.Directory, new CountingTemplateFactory(), loadLevelList: false);

        var error = Assert.Throws<AssetException>(() => assets.LoadLevelFile(path, new CountingTemplateFactory()));

        // The location must match exactly here, so a limit reported against the wrong key fails
        // the test.
        Assert.Contains(error.Problems, p => p.Location == location && p.Reason.Contains(reason, StringComparison.Ordinal));
    }

    // As root every file is readable, so the unreadable file is a folder where the file belongs: the read fails all the same.
    [Theory]
    [InlineData("tutorials/first-tap.png")]
    [InlineData("audio/tap.wav")]
    [InlineData("templates.json")]
    [InlineData("levels/level02.json")]
    public void An_asset_file_that_cannot_be_read_is_a_problem_naming_it(string replaced)
    {
        using var copy = RepoAssets.Copy();
        // For the sound case, tap.wav is put at the front of the first clips list in sfx.json, so
        // that the loader has a reason to read it.
        if (replaced.EndsWith(".wav", StringComparison.Ordinal))
        {
            var sfx = Path.Combine(copy.Path, "audio", "sfx.json");
            var text = File.ReadAllText(sfx);
            var at = text.IndexOf("\"clips\": [", StringComparison.Ordinal);
            File.WriteAllText(sfx, text.Insert(at + "\"clips\": [".Length, "\"tap.wav\", "));
        }
        var full = Path.Combine(copy.Path, replaced);
        // CreateDirectory throws when a file of that name exists, so the file has to go first.
        if (File.Exists(full)) File.Delete(full);
        Directory.CreateDirectory(full);

        var error = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));

        // The problem names the unreadable file itself, not the JSON that refers to it, and the
        // reason must match in full.
        Assert.Contains(error.Problems, p => p.File == replaced && p.Reason == "is a folder, not a file");
    }
}
