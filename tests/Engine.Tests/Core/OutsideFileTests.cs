/*
 * Checks that OutsideFile.ReadAllText returns the text of a small regular file and throws an
 * IOException naming both path and reason for the other inputs. It needs the mkfifo command and
 * /dev/zero, so it depends on a Unix-like system.
 */
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Engine.Tests.Core;

public class OutsideFileTests
{
    internal static string MakeFifo(string dir)
    {
        // The name is fixed, so a second call for the same folder fails the exit code check.
        var path = Path.Combine(dir, "pipe");
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void Only_a_regular_file_within_the_size_is_read()
    {
        using var dir = new TempDir();
        var ok = Path.Combine(dir.Path, "ok.json");
        // EF BB BF is the UTF-8 byte order mark: five bytes go in, two characters come out.
        File.WriteAllBytes(ok, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal("{}", OutsideFile.ReadAllText(ok));

        var big = Path.Combine(dir.Path, "big.json");
        File.WriteAllText(big, new string(' ', 5000));
        var cases = new (string Path, string Why)[]
        {
            (MakeFifo(dir.Path), "is a FIFO (named pipe), not a regular file"),
            ("/dev/zero", "is a character device, not a regular file"),
            (dir.Path, "is a folder, not a regular file"),
            (big, "is larger than 4096 bytes"),
            (Path.Combine(dir.Path, "missing.json"), "no file at"),
        };
        foreach (var (path, why) in cases)
        {
            var e = Assert.ThrowsAny<IOException>(() => OutsideFile.ReadAllText(path, maxBytes: 4096));
            Assert.Contains(path, e.Message);
            Assert.Contains(why, e.Message);
        }
    }
}
