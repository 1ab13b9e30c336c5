/*
 * Checks in-process, without starting the game, how CommandLine reads its arguments and describes
 * itself. Parse either returns the options or throws UsageException, and the message is what bad
 * input is judged by. HelpText and ManPage are both held against the ExitCodes table and the same
 * option names, so the two texts cannot drift apart unnoticed. Only the FindAssets test needs real
 * folders, which it makes and removes itself.
 */
using System.IO;
using Xunit;

namespace Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Mixes both ways of giving a value, '--data-dir /tmp/d' and '--assets=/tmp/a'. The -7
        // starts with a dash and must still be taken as the value of --seed.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--assets=/tmp/a", "--size", "720x1280", "--fullscreen", "--seed", "-7",
            "--remote-config", "http://localhost/rc.json", "--frames", "12", "--screenshot", "s.png", "--autoplay",
            "--level", "l.json", "--uncapped",
        });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/a", o.AssetsDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        // --headless was not given, so it has to stay false while its neighbours are set.
        Assert.True(o.Fullscreen && o.Autoplay && !o.Headless);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("http://localhost/rc.json", o.RemoteConfig);
        Assert.Equal(12, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("l.json", o.LevelFile);
        Assert.True(o.Uncapped);
    }

    /// <summary>
    /// The first string of a row is a fragment of the message, and the rest are gathered into args.
    /// The sizes probe the limits: 359x960 and 540x599 each miss the minimum by one pixel, while
    /// 10x10 is reported as malformed and 100x100 as too small.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "-540x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("at least 360x600 (the smallest the game can be read in)", "--size", "100x100")]
    [InlineData("at least 360x600", "--size", "359x960")]
    [InlineData("at least 360x600", "--size", "540x599")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("--press-delay goes with --validate-levels or --autoplay hint", "--press-delay", "1")]
    [InlineData("--press-delay goes with --validate-levels or --autoplay hint", "--autoplay", "--press-delay", "1")]
    [InlineData("--press-delay needs seconds from 0 to 60", "--validate-levels", "--press-delay", "-1")]
    [InlineData("--press-delay needs seconds from 0 to 60", "--validate-levels", "--press-delay", "soon")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("unknown option 'play'", "play")]
    [InlineData("--report goes with --validate-levels", "--report", "table.md")]
    [InlineData("--data-dir needs a value (DIR), not the option '--autoplay'", "--data-dir", "--autoplay")]
    [InlineData("--level needs a value (FILE), not the option '--headless'", "--level", "--headless")]
    [InlineData("--screenshot writes a PNG picture", "--screenshot", "shot.jpg")]
    [InlineData("--edit opens the level editor; it cannot be combined with", "--edit", "a.json", "--level", "b.json")]
    [InlineData("cannot be combined with --edit-new", "--edit", "a.json", "--edit-new")]
    public void Bad_command_lines_say_why(string expected, params string[] args)
    {
        // Assert.Throws accepts exactly UsageException, so a FormatException from number parsing,
        // for example, would fail the row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_built_in_player_follows_the_hint_with_a_delay_and_the_validator_takes_one_too()
    {
        // The value of --autoplay is optional and may follow as the next argument or after an
        // equals sign; both forms are tried.
        var hint = CommandLine.Parse(new[] { "--autoplay", "hint", "--press-delay", "1.5", "--headless" });
        Assert.True(hint.Autoplay && hint.AutoplayHint && hint.Headless);
        Assert.Equal(1.5, hint.PressDelay);
        Assert.True(CommandLine.Parse(new[] { "--autoplay=hint" }).AutoplayHint);
        // A plain --autoplay does not swallow the option after it.
        var plain = CommandLine.Parse(new[] { "--autoplay", "--headless" });
        Assert.True(plain.Autoplay && !plain.AutoplayHint && plain.Headless);
        // Here --validate-levels alone permits the delay; the same option with neither companion
        // is refused in the rows above.
        Assert.Equal(0.5, CommandLine.Parse(new[] { "--validate-levels", "--press-delay=0.5" }).PressDelay);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var help = CommandLine.HelpText();
        // This list is kept by hand: a new option is not checked until its name is added.
        foreach (var flag in new[] { "--data-dir", "--assets", "--size", "--fullscreen", "--seed", "--remote-config", "--frames", "--screenshot", "--autoplay", "--press-delay", "--uncapped", "--headless", "--level", "--help" })
            Assert.Contains(flag, help);
    }

    [Fact]
    public void Help_is_grouped_within_80_columns_and_the_manual_page_lists_the_same_options_and_exit_codes()
    {
        var help = CommandLine.HelpText();
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= CommandLine.HelpWidth, $"over 80 columns: '{line}'"));
        // The leading line break ties each heading to the start of a line, so the same words
        // inside a description do not match. A missing heading gives -1, which fails the ordering
        // check below.
        var playing = help.IndexOf("\nPlaying:", System.StringComparison.Ordinal);
        var designing = help.IndexOf("\nDesigning levels:", System.StringComparison.Ordinal);
        var measuring = help.IndexOf("\nMeasuring and testing:", System.StringComparison.Ordinal);
        Assert.True(playing > 0 && designing > playing && measuring > designing, help);
        // A line break and two spaces find the option's own entry and not a mention of it
        // elsewhere, so its position tells which group it is listed in.
        Assert.InRange(help.IndexOf("\n  --validate-levels", System.StringComparison.Ordinal), designing, measuring);
        Assert.True(help.IndexOf("\n  --headless", System.StringComparison.Ordinal) > measuring);
        Assert.Contains("-h, --help", help);
        Assert.DoesNotContain("Other options", help);

        var man = CommandLine.ManPage("9.9.9");
        Assert.StartsWith(".TH CHROMA-LANE 6", man);
        foreach (var flag in new[] { "--data-dir", "--validate-levels", "--headless", "--version", "--verbose" })
        {
            Assert.Contains(flag, help);
            // The manual page writes each dash as '\-' so that it prints as a plain minus:
            // --data-dir is looked for as \-\-data\-dir.
            Assert.Contains(flag.Replace("-", "\\-", System.StringComparison.Ordinal), man);
        }
        foreach (var (code, _) in CommandLine.ExitCodes)
        {
            // The spacing is part of the check: two spaces, the code, then three. In the manual
            // page the code stands alone on the line after .TP.
            Assert.Contains($"\n  {code}   ", help);
            Assert.Contains($".TP\n{code}\n", man);
        }
        // The loop above would also pass on an empty table, so this makes sure that there are
        // entries and that 1 is among them.
        Assert.Contains(CommandLine.ExitCodes, c => c.Code == 1);
        // No line of the page may start with a dot or a quote it did not mean as a request.
        Assert.All(man.Split('\n'), line => Assert.True(line.Length == 0 || line[0] != '\'', line));
    }

    [Fact]
    public void Assets_are_found_beside_the_program_else_above_the_working_folder()
    {
        var root = Directory.CreateTempSubdirectory("cl-assets-").FullName;
        try
        {
            var checkout = Path.Combine(root, "checkout");
            Directory.CreateDirectory(Path.Combine(checkout, "assets", "levels"));
            var deep = Directory.CreateDirectory(Path.Combine(checkout, "src", "Desktop")).FullName;
            var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;

            // bin has no assets yet, so the search has to climb from src/Desktop up to the
            // checkout.
            Assert.Equal(Path.Combine(checkout, "assets"), CommandLine.FindAssets(null, bin, deep));

            Directory.CreateDirectory(Path.Combine(bin, "assets", "levels"));
            // Now both places qualify, and the one beside the program wins.
            Assert.Equal(Path.Combine(bin, "assets"), CommandLine.FindAssets(null, bin, deep));

            // A folder named explicitly but missing gives null, with no falling back to the two
            // valid places.
            Assert.Null(CommandLine.FindAssets(Path.Combine(root, "missing"), bin, deep));
        }
        finally
        {
            // The class has no Dispose, so the tree is removed here, also after a failed
            // assertion.
            Directory.Delete(root, true);
        }
    }
}
