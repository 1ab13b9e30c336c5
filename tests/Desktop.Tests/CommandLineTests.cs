using System.IO;
using Xunit;

namespace Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--assets=/tmp/a", "--size", "720x1280", "--fullscreen", "--seed", "-7",
            "--remote-config", "http://localhost/rc.json", "--frames", "12", "--screenshot", "s.png", "--autoplay",
            "--level", "l.json", "--uncapped",
        });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/a", o.AssetsDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Autoplay && !o.Headless);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("http://localhost/rc.json", o.RemoteConfig);
        Assert.Equal(12, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("l.json", o.LevelFile);
        Assert.True(o.Uncapped);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "-540x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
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
    public void Bad_command_lines_say_why(string expected, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_built_in_player_follows_the_hint_with_a_delay_and_the_validator_takes_one_too()
    {
        var hint = CommandLine.Parse(new[] { "--autoplay", "hint", "--press-delay", "1.5", "--headless" });
        Assert.True(hint.Autoplay && hint.AutoplayHint && hint.Headless);
        Assert.Equal(1.5, hint.PressDelay);
        Assert.True(CommandLine.Parse(new[] { "--autoplay=hint" }).AutoplayHint);
        // A plain --autoplay does not swallow the option after it.
        var plain = CommandLine.Parse(new[] { "--autoplay", "--headless" });
        Assert.True(plain.Autoplay && !plain.AutoplayHint && plain.Headless);
        Assert.Equal(0.5, CommandLine.Parse(new[] { "--validate-levels", "--press-delay=0.5" }).PressDelay);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var help = CommandLine.HelpText();
        foreach (var flag in new[] { "--data-dir", "--assets", "--size", "--fullscreen", "--seed", "--remote-config", "--frames", "--screenshot", "--autoplay", "--press-delay", "--uncapped", "--headless", "--level", "--help" })
            Assert.Contains(flag, help);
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

            Assert.Equal(Path.Combine(checkout, "assets"), CommandLine.FindAssets(null, bin, deep));

            Directory.CreateDirectory(Path.Combine(bin, "assets", "levels"));
            Assert.Equal(Path.Combine(bin, "assets"), CommandLine.FindAssets(null, bin, deep));

            Assert.Null(CommandLine.FindAssets(Path.Combine(root, "missing"), bin, deep));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
