using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Game.Assets;
using Game.Generation;
using Game.Play.Autoplay;
using Game.Play.Solver;
using Game.Play.Tools;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The level set proved winnable in the real scene, and the designer's tools around it.</summary>
public class LevelValidationTests
{
    private static string LevelPath(string file) => Path.Combine(RepoAssets.Directory, "levels", file);

    /// <summary>Replays presses on their frames; the search's claim only holds if the same game comes back.</summary>
    private static PlayOutcome Replay(string level, IReadOnlyList<Press> presses, int seed = SceneLevelPlay.DefaultSeed)
    {
        using var play = new SceneLevelPlay(RepoAssets.Directory, level, seed: seed);
        var next = 0;
        for (var frame = 0; play.Outcome == PlayOutcome.Playing && frame < 240 * 60; frame++)
        {
            while (next < presses.Count && presses[next].Frame == frame) play.Press(presses[next++].Column);
            play.Step();
        }
        return play.Outcome;
    }

    /// <summary>The level list in order, with each level's place in it (from 1): a row each, so the rows run side by side.</summary>
    public static TheoryData<int, string> ShippedLevels()
    {
        var data = new TheoryData<int, string>();
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoAssets.Directory, GameAssets.LevelListFile)));
        var n = 0;
        foreach (var file in list.RootElement.GetProperty("levels").EnumerateArray()) data.Add(++n, file.GetString()!);
        return data;
    }

    /// <summary>The designer's guide's difficulty table: its lines between the markers.</summary>
    private static List<string> GuideTable()
    {
        var guide = File.ReadAllText(Path.Combine(RepoAssets.Directory, "README.md")).ReplaceLineEndings("\n");
        var start = guide.IndexOf(LevelTools.TableStart, StringComparison.Ordinal) + LevelTools.TableStart.Length + 1;
        var end = guide.IndexOf(LevelTools.TableEnd, StringComparison.Ordinal);
        return guide[start..end].Split('\n').ToList();
    }

    private const string OldTable = "assets/README.md has an old difficulty table: run --validate-levels --report assets/README.md";

    /// <summary>
    /// Each level of the list on its own, as the validator plays it: won in the real scene, its presses replayed to
    /// the win, and measured again to the very row the designer's guide shows for it. The curve over those rows is
    /// checked below, so together they hold the whole table to what this build measures.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_shipped_level_is_won_in_the_real_scene_its_presses_replay_to_the_win_and_it_plays_as_its_guide_row(int n, string file)
    {
        var path = LevelPath(file);
        var report = LevelValidator.ValidateFile(RepoAssets.Directory, path);

        Assert.Empty(report.Problems);
        var level = Assert.Single(report.Levels);
        Assert.True(level.Won, level.ToString());
        Assert.True(Replay(path, level.Presses, level.Seed) == PlayOutcome.Won, file + " does not replay to a win");

        // The table's two header lines come first. Measuring a level's difficulty costs several playthroughs more, so
        // the played columns are checked on every row and the whole row, score included, on a few spread levels.
        var rows = GuideTable();
        Assert.True(n + 1 < rows.Count, $"{OldTable}: no row for level {n}");
        var whole = MeasuredAgain.Contains(n);
        var score = whole ? Assert.Single(LevelTools.Measure(RepoAssets.Directory, report, path)) : null;
        if (whole) Assert.NotNull(score);
        var measured = LevelTools.Row(n, level, score);
        var matches = whole ? rows[n + 1] == measured : Played(rows[n + 1]) == Played(measured);
        Assert.True(matches, $"{OldTable}\n{file} measures {measured}");
    }

    /// <summary>The levels whose difficulty is measured again in full; they spread over the set's stretches.</summary>
    private static readonly int[] MeasuredAgain = { 13, 38, 63, 88 };

    /// <summary>A table row's cells, without the outer bars.</summary>
    private static string[] Cells(string row) => row.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();

    /// <summary>What a plain validation decides of a table row: its first eight cells.</summary>
    private static string Played(string row) => string.Join(" | ", Cells(row).Take(8));

    /// <summary>The guide's table as a whole: a row per level, the careless players' summary, and the curve it shows.</summary>
    [Fact]
    public void The_guide_has_a_row_for_every_level_and_its_curve_rises_in_steps_a_player_can_take()
    {
        // Every level loads without a problem, and the guide lists exactly the levels of the list.
        var levels = GameAssets.Load(RepoAssets.Directory, new CountingTemplateFactory()).Levels.Count;
        Assert.Equal(ShippedLevels().Count(), levels);
        var lines = GuideTable();
        var header = LevelTools.Table(new ValidationReport(Array.Empty<AssetProblem>(), Array.Empty<LevelResult>())).ReplaceLineEndings("\n").Split('\n');
        Assert.True(lines.Take(2).SequenceEqual(header.Take(2)), OldTable);
        var rows = lines.Skip(2).TakeWhile(l => l.StartsWith('|')).Select(l => l.Trim('|').Split('|').Select(c => c.Trim()).ToArray()).ToList();
        Assert.True(rows.Count == levels, $"{OldTable}: {rows.Count} rows for {levels} levels");
        Assert.Equal(Enumerable.Range(1, levels).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        var scored = rows.Select(r => (Level: r[0], First: r[6], Random: r[7], Score: int.Parse(r[13], System.Globalization.CultureInfo.InvariantCulture))).ToList();

        // The summary under the rows is the one the tools write for these careless results.
        var careless = new ValidationReport(Array.Empty<AssetProblem>(), scored.Select(x => new LevelResult(x.Level, true, true, Array.Empty<Press>(), 0, 0, TimeSpan.Zero)
        {
            Careless = new[] { new CarelessResult(CarelessPolicy.First, x.First == "wins", 0, 0), new CarelessResult(CarelessPolicy.Random, x.Random == "wins", 0, 0) },
        }).ToList());
        Assert.Equal(new[] { "", LevelTools.CarelessSummary(careless)!, "" }, lines.Skip(2 + levels));

        // The curve, measured: careless play wins the opening and loses a good share of the end.
        Assert.All(scored.Take(5), l => Assert.True(l.First == "wins" && l.Random == "wins", $"level {l.Level}"));
        var last = scored.TakeLast(15).ToList();
        var lostByAll = last.Count(l => l.First == "loses" && l.Random == "loses");
        Assert.True(lostByAll * 3 >= last.Count, $"careless players lose only {lostByAll} of the last {last.Count} levels");

        // The difficulty score ranks every level both careless players lose above every level they both win.
        var hard = scored.Where(x => x.First == "loses" && x.Random == "loses").ToList();
        var easy = scored.Where(x => x.First == "wins" && x.Random == "wins").ToList();
        Assert.NotEmpty(hard);
        Assert.True(hard.Min(x => x.Score) > easy.Max(x => x.Score),
            $"hard levels from {hard.Min(x => x.Score)}, easy ones up to {easy.Max(x => x.Score)}: {string.Join(", ", scored.Select(x => $"{x.Level} {x.Score}"))}");

        // The curve rises in steps a player can take: no level scores more than a step above the best of the five
        // before it, but for the peaks the level list marks as meant to be hard, and each of those is followed by a rest.
        var files = ShippedLevels().Select(row => Path.GetFileName((string)row[1])).ToList();
        var rules = CurveRules.Read(RepoAssets.Directory, files);
        var curve = scored.Select((x, i) => (files[i], (int?)x.Score)).ToList();
        var jumps = rules.Jumps(curve).Concat(rules.Unrested(curve)).ToList();
        Assert.True(jumps.Count == 0, string.Join(Environment.NewLine, jumps));
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level02.json")]
    [InlineData("level03.json")]
    [InlineData("level04.json")]
    [InlineData("level05.json")]
    public void An_early_level_is_won_by_a_new_player_pressing_sensibly(string file)
    {
        // The built-in player's choice, at a new player's pace: about three taps a second, only into a free slot.
        using var play = new SceneLevelPlay(RepoAssets.Directory, LevelPath(file), delta: 1f / 60f);
        var wait = 0;
        while (play.Outcome == PlayOutcome.Playing && play.GameTime < 180)
        {
            // The countdown stands first in the condition, so it runs on each frame even while no
            // slot is free. After a press sets it to 20, the next press can come 20 frames later,
            // a third of a second at 60 steps a second. If the slots are full by then, it keeps
            // falling below zero and the press follows as soon as a slot opens and Choose offers a
            // shooter.
            if (--wait <= 0 && play.HasFreeSlot && play.Driver.Choose() is { } shooter)
            {
                play.Driver.Press(shooter);
                wait = 20;
            }
            play.Step();
        }
        // Running past 180 seconds of game time leaves the outcome at Playing, so being too slow
        // fails here just as losing does.
        Assert.Equal(PlayOutcome.Won, play.Outcome);
    }

    [Fact]
    public void A_copy_with_broken_and_unwinnable_levels_reports_each_of_them()
    {
        var fine = TestAssets.Level(new[] { "0:1 0:2" }, new[] { "0:1 0:2" });
        var short_ = TestAssets.Level(new[] { "0:1 0:1", "0:1 0:1" }, new[] { "0:2 0:2" }); // nothing can ever hit
        // The broken variants are made by replacing text in the good level, so each differs from
        // it only in its defect. They depend on how TestAssets.Level writes its JSON.
        var badTheme = fine.Replace("\"candy\"", "\"nowhere\"");
        var badGrid = fine.Replace("\"0:1 0:2\"]", "\"0:1 x\"]");
        using var assets = new TestAssets(("a.json", fine), ("b.json", badTheme), ("c.json", short_), ("d.json", badGrid));

        var report = LevelValidator.ValidateAll(assets.Path, new SearchLimits { MaxRuns = 5 });

        Assert.False(report.AllWon);
        Assert.Equal(new[] { true, false, false, false }, report.Levels.Select(l => l.Won));
        // Compared with the line above, only c.json differs: it loads but is not won. The two
        // files that fail to load keep their place among the levels and are also listed as
        // problems.
        Assert.Equal(new[] { true, false, true, false }, report.Levels.Select(l => l.Loaded));
        Assert.Contains(report.Problems, p => p.File == "levels/b.json");
        Assert.Contains(report.Problems, p => p.File == "levels/d.json");
        Assert.StartsWith("levels/c.json: NOT WON before playing", report.Levels[2].ToString());
        Assert.Contains("why: colour 1 (Vermilion): the targets take 4 shots and no shooter carries it", report.Levels[2].ToString());

        var output = new StringWriter();
        // One good level does not rescue the result: the return value is Failed, and the total of
        // 4 in the last line includes the levels that could not be loaded.
        Assert.Equal(LevelTools.Failed, LevelTools.Validate(assets.Path, output, new SearchLimits { MaxRuns = 5 }));
        var lines = output.ToString();
        Assert.Contains("levels/a.json: won presses", lines);
        Assert.Contains("problem: levels/d.json", lines);
        Assert.Contains("1 of 4 levels won", lines);
    }

    [Fact]
    public void A_new_level_file_holds_a_fresh_level_refuses_to_overwrite_and_loads_once_a_target_is_filled_in()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "mine.json");
        var output = new StringWriter();
        Assert.Equal(0, LevelTools.NewLevel(RepoAssets.Directory, file, output, TextWriter.Null));
        Assert.Contains("--level " + file, output.ToString());

        var assets = GameAssets.Load(RepoAssets.Directory, new CountingTemplateFactory(), loadLevelList: false);
        // Empty as written: the loader says why, and the designer's message says what to fill in.
        var empty = Assert.Throws<AssetException>(() => assets.LoadLevelFile(file, new CountingTemplateFactory()));
        Assert.Contains(empty.Problems, p => p.Location == "targets");

        var written = File.ReadAllText(file);
        // A comment block says how cells are written, with the theme's own kinds, and where the rest is.
        Assert.StartsWith("//", written);
        Assert.Contains("kind:colour", written);
        Assert.Contains("2 sniper", written);
        Assert.Contains("assets/README.md", written);
        var error = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.NewLevel(RepoAssets.Directory, file, TextWriter.Null, error));
        Assert.Contains("already exists", error.ToString());
        Assert.Equal(written, File.ReadAllText(file));

        var filled = written.Replace("\". . .\",\n    \". . .\",\n    \". . .\"\n  ],\n  \"shooters\"", "\". . .\",\n    \". . .\",\n    \". 0:1 .\"\n  ],\n  \"shooters\"");
        Assert.NotEqual(written, filled);
        File.WriteAllText(file, filled);
        var level = assets.LoadLevelFile(file, new CountingTemplateFactory());
        Assert.Equal((3, 3), (level.TargetUnits.GetLength(0), level.TargetUnits.GetLength(1)));
        Assert.Equal((4, 3), (level.PlayerUnits.GetLength(0), level.PlayerUnits.GetLength(1)));
        Assert.Equal((1f, 1f, 0.25f), (level.Spacing, level.PlayerUnitSpacing, level.MoveSpeedY));
        Assert.All(level.PlayerUnits.Cast<TargetData?>(), c => Assert.Null(c));
    }
    [Fact]
    public void Shooters_no_target_needs_are_a_warning_and_the_count_of_problems_reads_right()
    {
        using var dir = new TempDir();
        var spare = Path.Combine(dir.Path, "spare.json");
        // Colour 3's shooter has nothing to shoot at: still winnable, but likely a slip.
        File.WriteAllText(spare, "{ \"theme\": \"candy\", \"targets\": [\"0:1 0:2\"], \"shooters\": [\"0:1 0:2 0:3\"] }");
        var output = new StringWriter();
        Assert.Equal(0, LevelTools.Validate(RepoAssets.Directory, output, levelFile: spare));
        var text = output.ToString();
        Assert.Contains("won presses", text);
        Assert.Matches(@"warning: colour 3 \(\w+\): the shooters carry 4 shots and no target needs them", text);
        Assert.Contains(", 0 problems,", text);

        var broken = Path.Combine(dir.Path, "broken.json");
        File.WriteAllText(broken, "{ \"theme\": \"candy\", \"targets\": [\"0:9\"], \"shooters\": [\"0:1\"] }");
        output = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.Validate(RepoAssets.Directory, output, levelFile: broken));
        Assert.Contains(", 1 problem,", output.ToString());
    }

    [Fact]
    public void A_single_level_file_is_validated_on_its_own_against_the_shipped_themes()
    {
        using var dir = new TempDir();
        var good = Path.Combine(dir.Path, "good.json");
        File.WriteAllText(good, "{ \"theme\": \"candy\", \"targets\": [\"0:1 0:2\"], \"shooters\": [\"0:1 0:2\"] }");
        var bad = Path.Combine(dir.Path, "bad.json");
        File.WriteAllText(bad, "{ \"theme\": \"candy\", \"targets\": [\"0:9\"], \"shooters\": [\"0:1\"] }");

        var output = new StringWriter();
        Assert.Equal(0, LevelTools.Validate(RepoAssets.Directory, output, levelFile: good));
        Assert.Contains("1 of 1 levels won", output.ToString());

        output = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.Validate(RepoAssets.Directory, output, levelFile: bad));
        Assert.Contains("colour 9 is not in the palette", output.ToString());
    }

    [Fact]
    public void What_rules_a_level_out_is_named_before_any_search()
    {
        // 60 rows of 10 make 600 targets, and 20 rows of 8 make 160 shooters with 4 shots each,
        // 640 in all. Ammunition is therefore sufficient, which leaves lane time as the only
        // reason to rule the level out.
        var rows = Enumerable.Repeat("0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1", 60).ToArray();
        var shooters = Enumerable.Repeat("0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1", 20).ToArray();
        using var assets = new TestAssets(
            ("short.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1", "0:1 0:1 0:1 0:1" }, new[] { "0:1" })),
            ("long.json", TestAssets.Level(rows, shooters, speed: 5)));

        var report = LevelValidator.ValidateAll(assets.Path, new SearchLimits { MaxRuns = 2 });

        // Zero runs shows that the verdict came from arithmetic on the level alone, although the
        // limits would have allowed two playthroughs.
        Assert.All(report.Levels, l => Assert.True(l.RuledOut && l.Runs == 0, l.ToString()));
        Assert.Equal(new[] { "colour 1 (Vermilion): the shooters carry 4 shots, the targets take 8" }, report.Levels[0].Why);
        // 600 shots over 4 turrets is 150 each, and 37.5 s means 4 shots a second per turret. The
        // numbers depend on turret count, fire rate and lane length, so changing any of these
        // changes this text.
        Assert.Equal(new[] { "too long for its lane: 600 shots take at least 37.5 s from 4 turrets, but the back row reaches the bank after 12.9 s" },
            report.Levels[1].Why);
    }

    [Theory]
    [InlineData(3, 60, "search: the search reached its cap of 3 playthroughs")]
    [InlineData(300, 0, "search: the level ran out of its time limit of 0 s of real time")]
    public void An_unsuccessful_search_says_what_stopped_its_best_line_which_limit_ended_it_and_how_to_replay_it(int runs, double seconds, string stop)
    {
        // Enough ammunition in theory, but the block arrives before the turrets can clear it.
        var level = TestAssets.Level(Enumerable.Repeat("0:1 0:1 0:1 0:1", 4).ToArray(), new[] { "0:1 0:1 0:1 0:1" }, speed: 5);
        using var assets = new TestAssets(("fast.json", level));

        var result = Assert.Single(LevelValidator.ValidateAll(assets.Path, new SearchLimits { MaxRuns = runs, MaxRealTime = seconds }, careless: false).Levels);

        // The level must get past the early arithmetic checks, otherwise the messages below would
        // not come from the search.
        Assert.False(result.Won || result.RuledOut);
        var text = result.ToString();
        Assert.Contains(stop, text);
        // With a time limit of 0 s the search may end before its first playthrough, and then there
        // is no best line to describe.
        if (result.Runs > 0)
        {
            Assert.Matches(@"why: the block reached the bank with \d+ targets left", text);
            Assert.Matches(@"best line \(frame:column\): \d+:\d", text);
            Assert.NotEmpty(result.Presses);
        }
    }

    [Fact]
    public void A_long_slow_level_is_won_past_the_base_cap_because_the_cap_follows_its_lane()
    {
        // 80 rows at 0.1 units a second: the back row needs about 850 s to reach the bank, far past the base 240 s.
        using var dir = new TempDir();
        // 160 targets face 40 shooters with 4 shots each, exactly 160 shots, so the win leaves no
        // ammunition over.
        var file = dir.Write("long.json", TestAssets.Level(Enumerable.Repeat("0:1 0:1", 80).ToArray(), Enumerable.Repeat("0:1 0:1", 20).ToArray(), speed: 0.1f));

        var result = Assert.Single(LevelValidator.ValidateFile(RepoAssets.Directory, file, careless: false).Levels);

        Assert.True(result.Won, result.ToString());
        // A win alone would not prove the point; the winning game must also have lasted longer
        // than the default cap.
        Assert.True(result.GameTime > new SearchLimits().MaxGameTime, result.ToString());
    }

    [Fact]
    public void Careless_players_are_summed_up_only_over_levels_that_loaded_and_the_table_lands_between_its_markers()
    {
        var bad = TestAssets.Level(new[] { "0:9" }, new[] { "0:1" });
        using (var broken = new TestAssets(("a.json", bad), ("b.json", bad)))
        {
            var output = new StringWriter();
            LevelTools.Validate(broken.Path, output, new SearchLimits { MaxRuns = 2 });
            Assert.DoesNotContain("Careless players", output.ToString());
        }

        using var assets = new TestAssets(("a.json", bad), ("b.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" })));
        using var dir = new TempDir();
        var guide = dir.Write("guide.md", $"# Guide\n\nbefore\n\n{LevelTools.TableStart}\nold table\n{LevelTools.TableEnd}\n\nafter\n");
        var log = new StringWriter();
        LevelTools.Validate(assets.Path, log, new SearchLimits { MaxRuns = 2 }, reportFile: guide);

        var text = File.ReadAllText(guide);
        Assert.StartsWith("# Guide\n\nbefore\n\n" + LevelTools.TableStart, text);
        Assert.EndsWith(LevelTools.TableEnd + "\n\nafter\n", text);
        Assert.DoesNotContain("old table", text);
        Assert.Contains("| 1 | broken |", text);
        Assert.Contains("| 2 | 0.25 | 1 | 1 | 1 |", text);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(text, @"\| 2 \| 0\.25 \|.*\| wins \| wins \| 0/0 \| 0/0 \| \d+% \+3 \| \d+ \|"), text);
        Assert.True(File.Exists(Path.Combine(dir.Path, "difficulty.png")), log.ToString());
        Assert.Contains("Careless players win 1 of the first 1 levels and lose 0 of the last 1 (over the 1 levels played; 1 did not load or were not played).", text);
        Assert.Contains("Careless players win 1 of the first 1", log.ToString());
    }

    [Fact]
    public void A_broken_template_that_stops_every_level_is_said_once()
    {
        var level = TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1 1:1/2" });
        using var assets = new TestAssets(("a.json", level), ("b.json", level), ("c.json", level));
        var templates = Path.Combine(assets.Path, "templates.json");
        // The shared templates file is damaged, not a level, so the same cause stops all three
        // levels and should be reported once instead of three times.
        File.WriteAllText(templates, File.ReadAllText(templates).Replace("\"ammo\": 4", "\"ammo\": 0", StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.Validate(assets.Path, output, new SearchLimits { MaxRuns = 2 }));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("3 levels not played: the themes, templates or sounds every level needs have problems (listed below)", lines);
        Assert.All(lines.Where(l => l.StartsWith("problem: ", StringComparison.Ordinal)), l => Assert.StartsWith("problem: templates.json: ", l));
        Assert.DoesNotContain(lines, l => l.StartsWith("levels/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ broken", "config/deployment.json: line 1")]
    [InlineData(null, "config/deployment.json: cannot be read")]
    public void Deployment_settings_the_game_would_refuse_fail_the_check(string? content, string problem)
    {
        var fine = TestAssets.Level(new[] { "0:1 0:2" }, new[] { "0:1 0:2" });
        using var assets = new TestAssets(("a.json", fine));
        var deployment = Path.Combine(assets.Path, "config", "deployment.json");
        // A null content stands for a missing file, any other value for a file with that text.
        if (content == null) File.Delete(deployment);
        else File.WriteAllText(deployment, content);
        var output = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.Validate(assets.Path, output, new SearchLimits { MaxRuns = 5 }));
        Assert.Contains("problem: " + problem, output.ToString());
        // Bad deployment settings make the whole check fail, yet the levels are still played and
        // counted.
        Assert.Contains("1 of 1 levels won", output.ToString());
    }

    [Fact]
    public void A_new_level_needs_a_theme_and_an_empty_themes_folder_says_so()
    {
        using var assets = new TestAssets();
        foreach (var f in Directory.GetFiles(Path.Combine(assets.Path, "themes"))) File.Delete(f);
        var file = Path.Combine(assets.Path, "new.json");
        var error = new StringWriter();
        Assert.Equal(LevelTools.Failed, LevelTools.NewLevel(assets.Path, file, TextWriter.Null, error));
        Assert.Contains("holds no theme", error.ToString());
        // The refusal must leave no file behind, or a second attempt would meet the "already
        // exists" error.
        Assert.False(File.Exists(file));
    }
}
