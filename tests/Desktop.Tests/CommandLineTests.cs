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
    [InlineData("at least 360x600 (the smallest the game can be read in)", "--size", "100x100")]
    [InlineData("at least 360x600", "--size", "359x960")]
    [InlineData("at least 360x600", "--size", "540x599")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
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
    public void Help_lists_every_option()
    {
        var help = CommandLine.HelpText();
        foreach (var flag in new[] { "--data-dir", "--assets", "--size", "--fullscreen", "--seed", "--remote-config", "--frames", "--screenshot", "--autoplay", "--uncapped", "--headless", "--level", "--help" })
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
