/*
 * Checks stored preferences, URL opening and seeded random numbers, largely through the static
 * calls a game makes, which act on the HeadlessHost created just before. Persistence is shown by
 * opening a second host, or a bare PrefsStore, on the same folder, so that values must come from
 * disk and not from memory. The tests of damaged files write prefs.json by hand first, then look
 * at what the store kept, what it set aside and what it logged.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Engine.Tests.Core;

public class StorageAndAppTests
{
    [Fact]
    public void Stored_values_survive_a_fresh_world()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path }))
        {
            PlayerPrefs.SetInt("LevelIndex", 7);
            PlayerPrefs.SetInt("Audio", 0);
            // Deleted after being stored, so the second world shows that removal reaches the disk
            // too.
            PlayerPrefs.DeleteKey("Audio");
        }
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path }))
        {
            Assert.Equal(7, PlayerPrefs.GetInt("LevelIndex", 0));
            Assert.False(PlayerPrefs.HasKey("Audio"));
            Assert.Equal(3, PlayerPrefs.GetInt("Missing", 3));
        }
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_value_readable()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path }))
        {
            PlayerPrefs.SetInt("LevelIndex", 1);
            // Installed after the value 1 was saved. From here on each save fails at the hook;
            // SetInt swallows the IOException, keeps 2 in memory and leaves Unsaved set.
            host.World.Prefs.BeforeReplace = () => throw new IOException("power cut");
            PlayerPrefs.SetInt("LevelIndex", 2);
            // Play goes on with the new value; the disk still holds the old one, whole.
            Assert.Equal(2, PlayerPrefs.GetInt("LevelIndex"));
            Assert.True(host.World.Prefs.Unsaved);
            // A separate store has only the file to go by, so it shows the disk while the running
            // world still answers 2.
            Assert.Equal(1, new PrefsStore(Path.Combine(dir.Path, "prefs.json"), new LogHub()).GetInt("LevelIndex"));
        }
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = dir.Path }))
            Assert.Equal(1, PlayerPrefs.GetInt("LevelIndex"));
    }

    /// <summary>
    /// Broken syntax, valid JSON whose root is not an object, and an object whose only value has
    /// the wrong type. In each case nothing usable is left.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"LevelIndex\": \"seven\"}")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(file, content);
        var capture = new CapturingLogSink();
        var store = new PrefsStore(file, LogWith(capture));
        Assert.False(store.HasKey("LevelIndex"));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.unreadable-*");
        Assert.NotEmpty(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(file, warning);
        Assert.Contains(aside[0], warning);
    }

    /// <summary>
    /// The first argument is spliced into the JSON as it stands; the second is looked for between
    /// quotes. In the last row that yields "Big", "Half", so one warning has to list both: 1e40 is
    /// too large for an int and 0.5 is not whole.
    /// </summary>
    [Theory]
    [InlineData("\"Audio\": true", "Audio")]
    [InlineData("\"Vibration\": null", "Vibration")]
    [InlineData("\"AdConsent\": \"yes\"", "AdConsent")]
    [InlineData("\"Big\": 1e40, \"Half\": 0.5", "Big\", \"Half")]
    public void One_mistyped_value_costs_that_value_only_and_is_named(string bad, string named)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        var content = $"{{\"LevelIndex\": 19, {bad}, \"Music\": 0}}";
        File.WriteAllText(file, content);
        var capture = new CapturingLogSink();
        var store = new PrefsStore(file, LogWith(capture));

        Assert.Equal(19, store.GetInt("LevelIndex"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("Music", -1));
        Assert.Equal(2, store.Values.Count);
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains($"\"{named}\"", warning);
        // The file as it was is kept; the store itself now holds what was read.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, warning);
        // Opening the file again finds clean content: the value is there and no second copy is set
        // aside.
        Assert.Equal(19, new PrefsStore(file, new LogHub()).GetInt("LevelIndex"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    private static LogHub LogWith(ILogSink sink)
    {
        var hub = new LogHub();
        hub.AddSink(sink);
        return hub;
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("https://example.org/a b;rm -rf ~", true)]
    [InlineData("http://example.org/x?y=1&z=$(id)", true)]
    public void OpenURL_opens_only_web_addresses_as_one_argument(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var handed = new List<string>();
        // Replaces the real opener, so no browser starts and the exact string handed over can be
        // compared. Spaces and shell characters must arrive unchanged in a single call.
        host.World.App.UrlOpener = u =>
        {
            handed.Add(u);
            return System.Threading.Tasks.Task.FromResult(true);
        };
        Assert.Equal(opened, Application.OpenURL(url));
        if (opened) Assert.Equal(new[] { url }, handed);
        else Assert.Empty(handed);
    }

    [Fact]
    public void Random_is_reproducible_with_a_seed_and_ranges_hold()
    {
        using (new HeadlessHost(new WorldOptions { Seed = 5 }))
        {
            var first = new[] { Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100) };
            // Restarts the sequence that Seed = 5 began, so the first three draws must repeat.
            Random.InitState(5);
            Assert.Equal(first, new[] { Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100) });
            for (var i = 0; i < 2000; i++)
            {
                // The upper bound is exclusive: 2 to 5 gives 2, 3 or 4. The empty range 3 to 3
                // below returns 3.
                var n = Random.Range(2, 5);
                Assert.InRange(n, 2, 4);
                Assert.InRange(Random.value, 0f, 1f);
            }
            Assert.Equal(3, Random.Range(3, 3));
        }
    }
}
