/*
 * Runs the game through WindowRun with damaged or unusable input and judges it from outside, by
 * exit code, error text and the screenshot it leaves. Each test prepares its input under the
 * temporary folder _dir; xUnit builds a new instance of the class for each test case, so cases
 * share nothing, and Dispose removes the folder. The asset tests start from BrokenAssets, a
 * damaged copy, which keeps the repository's own assets read-only here. The tests that can do
 * without a display pass needsDisplay: false.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Desktop.Tests;

/// <summary>What the window does with broken asset files, special files as input, and nowhere to draw or write.</summary>
public sealed class BrokenInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-broken-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string RepoAssets()
    {
        // Climbs from the test binaries towards the root. Asking for assets/levels, not just
        // assets, passes over an unrelated folder of that name; past the root Parent is null, the
        // loop ends and the exception is thrown.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "levels"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of the shipped assets with broken shaders and a font that is not a font.</summary>
    private string BrokenAssets()
    {
        var from = RepoAssets();
        var to = Path.Combine(_dir, "assets");
        // Folders come first because File.Copy does not create the folder it copies into.
        // Replacing the prefix keeps each relative path.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
        // This shader keeps its real source and gains one bad line, while iris.fs is replaced
        // whole by an unclosed function head.
        File.AppendAllText(Path.Combine(to, "shaders", "lit.fs"), "\nthis is not a shader\n");
        File.WriteAllText(Path.Combine(to, "shaders", "iris.fs"), "void main( {");
        File.WriteAllText(Path.Combine(to, "fonts", "DejaVuSans-Bold.ttf"), "not a font");
        return to;
    }

    [WindowFact]
    public void Broken_shaders_and_font_are_named_and_the_game_still_draws()
    {
        var assets = BrokenAssets();
        var shot = Path.Combine(_dir, "broken.png");
        var r = WindowRun.Run(new[] { "--assets", assets, "--data-dir", Path.Combine(_dir, "data"), "--autoplay", "--seed", "1", "--frames", "150", "--screenshot", shot });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains("shaders/lit.fs: (file): does not compile", r.Errors);
        Assert.Contains("shaders/iris.fs: (file): does not compile", r.Errors);
        Assert.Contains($"The font '{Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf")}' could not be read", r.Errors);
        // An empty frame would also give exit code 0 and a PNG, so the count of distinct colours
        // is what shows that a scene was drawn.
        Assert.True(WindowRun.DistinctColours(WindowRun.ReadPng(shot)) >= 6, "the fallback shading shows too little");

        var level = Path.Combine(_dir, "one.json");
        File.WriteAllText(level, "{ \"theme\": \"candy\", \"targets\": [\"0:1 0:2\"], \"shooters\": [\"0:1 0:2\"] }");
        var check = WindowRun.Run(new[] { "--assets", assets, "--validate-levels", "--level", level });
        // The level itself is won, so exit code 1 here shows that broken shaders fail the
        // validation even when no level does.
        Assert.True(check.ExitCode == 1, $"exit {check.ExitCode}\n{check.Output}\n{check.Errors}");
        Assert.Contains("1 of 1 levels won", check.Output);
        Assert.Contains("problem: shaders/lit.fs", check.Output);
        Assert.Contains("problem: shaders/iris.fs", check.Output);
    }

    [WindowFact]
    public void A_truncated_or_altered_font_is_named_and_the_window_draws_with_the_built_in_one()
    {
        var assets = BrokenAssets();
        var font = Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf");
        // Read from the repository, because BrokenAssets has already overwritten the copy's font
        // with text.
        var whole = File.ReadAllBytes(Path.Combine(RepoAssets(), "fonts", "DejaVuSans-Bold.ttf"));
        // An interrupted install, and a few bytes changed in the table directory (the 'glyf' table's length).
        var altered = (byte[])whole.Clone();
        // Bytes 4 and 5 hold the table count, high byte first, so they are swapped for
        // BitConverter on a little-endian machine: 0x00 0x13 becomes 19. Records of 16 bytes
        // follow from offset 12: tag, checksum, offset, length. Byte 12 of a record is thus the
        // top byte of the length, and 0x7F there claims over two billion bytes, far past the end
        // of the file.
        for (var i = 0; i < BitConverter.ToUInt16(new[] { whole[5], whole[4] }); i++)
            if (System.Text.Encoding.ASCII.GetString(whole, 12 + 16 * i, 4) == "glyf") altered[12 + 16 * i + 12] = 0x7F;
        foreach (var (name, bytes) in new[] { ("cut", whole[..(whole.Length * 2 / 3)]), ("altered", altered) })
        {
            File.WriteAllBytes(font, bytes);
            var shot = Path.Combine(_dir, name + ".png");
            // Each variant gets its own data folder, so the second run does not start from what
            // the first one stored.
            var r = WindowRun.Run(new[] { "--assets", assets, "--data-dir", Path.Combine(_dir, "data-" + name), "--seed", "1", "--frames", "90", "--screenshot", shot });
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Errors}");
            Assert.Contains($"The font '{font}' could not be read: it is damaged", r.Errors);
            Assert.Contains("texts use the built-in font", r.Errors);
            Assert.True(File.Exists(shot), $"{name}: no frame drawn");
        }
    }

    /// <summary>A PNG of a few hundred bytes whose header declares <paramref name="side"/> pixels square.</summary>
    private static byte[] PngDeclaring(int side)
    {
        // The CRC-32 that PNG requires, bit by bit: start from all ones, shift right, mix in the
        // polynomial when a 1 falls out, invert at the end. With a wrong sum a reader could refuse
        // the file for that and not for its size.
        static uint Crc(byte[] d)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in d) { c ^= b; for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; }
            return ~c;
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Writes length, type, data and checksum. The length counts the data alone, but the
        // checksum covers type and data, hence the joined body. PNG numbers are big-endian, so the
        // bytes are reversed.
        void Chunk(string type, byte[] data)
        {
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness((uint)data.Length)));
            png.Write(body);
            png.Write(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc(body))));
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)side);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)side);
        // Eight bits per channel and colour type 6, RGBA. The three bytes left at zero mean
        // standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // Holds a single row: one filter byte and four bytes per pixel, 12001 zeros for a side
            // of 3000, which compress to very little. The compressor must be closed before z is
            // read, or its last block would be missing; leaveOpen keeps z usable after that.
            using (var d = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(new byte[1 + 4 * side]);
            Chunk("IDAT", z.ToArray());
        }
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [WindowFact]
    public void An_icon_declaring_a_huge_picture_is_refused_from_its_header_and_the_game_plays()
    {
        var assets = BrokenAssets();
        var icon = Path.Combine(assets, "icon.png");
        // Decoded as RGBA these would take 36 MB and 1.6 GB, although the files themselves stay
        // tiny.
        foreach (var side in new[] { 3000, 20000 })
        {
            File.WriteAllBytes(icon, PngDeclaring(side));
            var r = WindowRun.Run(new[] { "--assets", assets, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--frames", "30" });
            Assert.True(r.ExitCode == 0, $"{side}: exit {r.ExitCode}\n{r.Errors}");
            Assert.Contains($"The window icon '{icon}' could not be read", r.Errors);
            Assert.Contains("pixels", r.Errors);
        }
    }

    [Fact]
    public void A_fifo_or_a_device_given_as_level_or_remote_configuration_is_refused_not_waited_on()
    {
        var fifo = Path.Combine(_dir, "pipe");
        System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
        // Opening a FIFO that has no writer blocks, and /dev/zero never ends, so a plain read
        // would hang on either. The timeout bounds the run if that happens.
        foreach (var special in new[] { fifo, "/dev/zero" })
        {
            var level = WindowRun.Run(new[] { "--headless", "--frames", "60", "--data-dir", Path.Combine(_dir, "d1"), "--level", special }, needsDisplay: false, timeoutSeconds: 60);
            Assert.True(level.ExitCode == 1, $"exit {level.ExitCode}\n{level.Errors}");
            Assert.Contains($"'{special}' is a", level.Errors);
            Assert.Contains("not a regular file", level.Errors);

            // An unusable level ends the run with 1, but an unusable remote configuration is only
            // reported and the game runs on to exit code 0.
            var config = WindowRun.Run(new[] { "--headless", "--frames", "600", "--data-dir", Path.Combine(_dir, "d2"), "--remote-config", special }, needsDisplay: false, timeoutSeconds: 60);
            Assert.True(config.ExitCode == 0, $"exit {config.ExitCode}\n{config.Errors}");
            Assert.Contains($"Fetch failed: '{special}' is a", config.Errors);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // A folder in the way makes the write fail even for root, which missing permissions would
        // not.
        var taken = Path.Combine(_dir, "taken.png");
        Directory.CreateDirectory(taken); // a folder where the picture should go
        var r = WindowRun.Run(new[] { "--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--screenshot", taken });
        Assert.True(r.ExitCode == 6, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains($"--screenshot: cannot write '{taken}'", r.Errors);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":59", "the display ':59' cannot be reached")]
    public void Without_a_display_the_window_says_so_and_exits_with_its_code(string? display, string why)
    {
        // WAYLAND_DISPLAY is removed in both cases, since a Wayland session could otherwise
        // provide a window. A null display also removes DISPLAY, whereas ':59' names one that is
        // expected to have no server.
        var r = WindowRun.Run(new[] { "--data-dir", Path.Combine(_dir, "data"), "--frames", "3" }, needsDisplay: false,
            environment: display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = display },
            unset: display == null ? new[] { "DISPLAY", "WAYLAND_DISPLAY" } : new[] { "WAYLAND_DISPLAY" });
        Assert.True(r.ExitCode == 5, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains("no window could be opened", r.Errors);
        Assert.Contains(why, r.Errors);
    }
}
