/*
 * Checks the small rules that level play rests on: theme lookups, cell defaults, grid scans,
 * random picks and stored booleans. The grid tests use a private Unit whose name, distance and
 * life are set by hand, so a scan's result can be compared as a short string of names. In these
 * grids the highest row index is the front. Tests that touch randomness or PlayerPrefs first
 * create a HeadlessHost, and the rest need no world.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Features.Extensions;
using Xunit;

namespace Game.Tests.Flow;

public class LevelDataAndHelperTests
{
    /// <summary>
    /// Puts the id in the red channel, so each colour can be told apart and predicted: id 2 gives
    /// (2, 0, 0, 255). Ids are added in the order given, which the next-id test depends on.
    /// </summary>
    private static LevelTheme Palette(params int[] ids)
    {
        var theme = new LevelTheme();
        foreach (var id in ids) theme.ColorIDs.Add(id, new Color32((byte)id, 0, 0, 255));
        return theme;
    }

    [Fact]
    public void Theme_lookups_and_their_errors()
    {
        var theme = Palette(0, 1, 2);
        theme.ColorNames.Add(new Color32(1, 0, 0, 255), "Red");
        Assert.Equal(new Color32(2, 0, 0, 255), theme.GetColorWithID(2));
        Assert.Equal("Red", theme.GetColorName(new Color32(1, 0, 0, 255)));

        var missingId = Assert.Throws<KeyNotFoundException>(() => theme.GetColorWithID(7));
        Assert.Equal("No Color with ID 7 was found.", missingId.Message);
        var missingName = Assert.Throws<KeyNotFoundException>(() => theme.GetColorName(new Color32(9, 8, 7, 6)));
        Assert.Equal("No string name with color RGBA(9, 8, 7, 6) was found.", missingName.Message);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(7, -1)]
    public void Next_id_follows_the_listed_order_and_wraps(int id, int expected)
    {
        // With ids 0, 1, 2 the last one wraps to 0. An unknown id gives -1 rather than an
        // exception, and so does an empty theme.
        var theme = Palette(0, 1, 2);
        Assert.Equal(expected, theme.GetNextId(id));
        Assert.Equal(-1, new LevelTheme().GetNextId(0));
        // The authored order counts, not the numeric one.
        Assert.Equal(5, Palette(9, 5, 3).GetNextId(9));
    }

    [Fact]
    public void New_cell_is_empty_and_a_copy_shares_its_colours()
    {
        // Id -1 marks a new cell as empty, so its two zeros in ColorIDs are not a choice of colour
        // 0.
        var cell = new TargetData();
        Assert.Equal(-1, cell.Id);
        Assert.Equal(new[] { 0, 0 }, cell.ColorIDs);
        var source = new TargetData { Id = 1, ColorIDs = new[] { 2, 5 } };
        var copy = new TargetData(source);
        Assert.Equal(1, copy.Id);
        // The copy points to the same array, so a change to one cell's colours shows in the other.
        Assert.Same(source.ColorIDs, copy.ColorIDs);
    }

    /// <summary>
    /// The defaults make a living unit at distance zero, so a test only states what differs.
    /// </summary>
    private sealed class Unit : IRangeChecked
    {
        public Unit(string name, float z = 0, bool alive = true)
        {
            Name = name;
            WorldPosition = new Vector3(0, 0, z);
            IsAliveUnit = alive;
        }

        public string Name { get; }
        public bool IsAliveUnit { get; }
        public Vector3 WorldPosition { get; }
        public override string ToString() => Name;
    }

    private static string Names(IEnumerable<Unit> units) => string.Join(" ", units.Select(u => u.Name));

    [Fact]
    public void Empty_grids_scan_to_nothing()
    {
        // Both shapes matter: no rows at all, and rows without columns.
        Assert.Empty(new Unit?[0, 3].GetFirstNonNull());
        Assert.Empty(new Unit?[3, 0].GetFirstNonNull());
        Assert.Empty(new Unit?[0, 3].GetFirstNonNullInEachRow());
        Assert.Empty(new Unit?[3, 0].GetFirstNonNullInEachRow());
    }

    [Fact]
    public void First_non_null_goes_front_row_first_and_stops_at_forty()
    {
        // Fifty units against a limit of 40: rows 4 to 1 fill it with ten each, and row 0 is left
        // out.
        var grid = new Unit?[5, 10];
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 10; c++)
                grid[r, c] = new Unit($"{r}{c}", z: 100); // range does not limit this scan
        var result = grid.GetFirstNonNull();
        Assert.Equal(40, result.Count);
        var expected = new[] { 4, 3, 2, 1 }.SelectMany(r => Enumerable.Range(0, 10).Select(c => $"{r}{c}"));
        Assert.Equal(expected, result.Select(u => u.Name));

        var sparse = new Unit?[2, 3];
        sparse[0, 1] = new Unit("B");
        sparse[1, 2] = new Unit("F");
        sparse[1, 0] = new Unit("dead", alive: false);
        // F comes first because row 1 is in front of row 0, and the dead unit in row 1 is skipped.
        Assert.Equal("F B", Names(sparse.GetFirstNonNull()));
    }

    [Theory]
    [InlineData(0f, "A C E")]        // everything in range
    [InlineData(22.45f, "A C E")]    // exactly at the range edge counts as in range
    [InlineData(22.46f, "D E F")]    // A out of range: its row is abandoned, C is not taken from it
    public void Frontmost_in_each_column_with_the_range_cut(float aDistance, string expected)
    {
        // In range, row 1 gives A and C, and row 0 adds only E, since columns 0 and 2 are already
        // served. With A at 22.46, the scan leaves row 1 before reaching C, so no column is served
        // and row 0 gives D, E and F.
        var grid = new Unit?[2, 3];
        grid[1, 0] = new Unit("A", aDistance);
        grid[1, 2] = new Unit("C");
        grid[0, 0] = new Unit("D");
        grid[0, 1] = new Unit("E");
        grid[0, 2] = new Unit("F");
        Assert.Equal(expected, Names(grid.GetFirstNonNullInEachRow()));
    }

    [Fact]
    public void Range_cut_applies_only_to_living_target_units()
    {
        var grid = new Unit?[2, 2];
        grid[1, 0] = new Unit("far-dead", 50, alive: false); // destroyed: an empty position, not a cut
        grid[1, 1] = new Unit("B");
        grid[0, 0] = new Unit("C");
        // The dead unit is at distance 50, but row 1 is still read on to B. Column 0 stays open,
        // so C is taken from row 0.
        Assert.Equal("B C", Names(grid.GetFirstNonNullInEachRow()));

        // Strings do not implement IRangeChecked, so no range applies to them.
        var plain = new string?[1, 2] { { "x", "y" } };
        Assert.Equal(new[] { "x", "y" }, plain.GetFirstNonNullInEachRow());
    }

    [Fact]
    public void Random_pick_is_uniform_over_a_seeded_run()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 42 });
        var items = new[] { "a", "b", "c" };
        var counts = items.ToDictionary(i => i, _ => 0);
        const int draws = 30000;
        for (var i = 0; i < draws; i++) counts[items.GetRandom()]++;
        // Each item should come up about 10000 times. The margin of 600 is over seven standard
        // deviations (about 82), so only a real bias should fail.
        foreach (var n in counts.Values) Assert.InRange(n, draws / 3 - 600, draws / 3 + 600);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", new[] { "only" }.GetRandom()));
    }

    [Fact]
    public void Is_null_or_empty()
    {
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new List<int> { 1 }.IsNullOrEmpty());
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(5, true, false)]
    public void Stored_booleans(int? stored, bool defaultValue, bool expected)
    {
        // Only a stored 1 reads as true; 2 and 5 read as false. The default counts only when
        // nothing is stored, which is why a stored 0 beats a default of true.
        using var host = new HeadlessHost();
        if (stored is { } v) PlayerPrefs.SetInt("Flag", v);
        Assert.Equal(expected, PlayerPrefsX.GetBool("Flag", defaultValue));
        // Without a default argument, an absent key reads as false.
        Assert.Equal(stored == 1, PlayerPrefsX.GetBool("Flag"));
        Assert.True(PlayerPrefsX.SetBool("Flag", true));
        Assert.Equal(1, PlayerPrefs.GetInt("Flag"));
    }

    [Fact]
    public void Storing_a_boolean_says_false_when_the_folder_refuses_it_and_true_once_it_goes_through()
    {
        using var dir = new TempDir();
        var blocked = System.IO.Path.Combine(dir.Path, "data");
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = blocked }))
        {
            // The data folder turns into a file under the running game: every write of the stored values fails.
            if (System.IO.Directory.Exists(blocked)) System.IO.Directory.Delete(blocked, recursive: true);
            // An ordinary file now has the folder's name, so nothing can be created beneath it.
            System.IO.File.WriteAllText(blocked, "");
            Assert.False(PlayerPrefsX.SetBool("Flag", true));
            Assert.True(PlayerPrefsX.GetBool("Flag")); // kept in memory for the rest of the run
        }
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = System.IO.Path.Combine(dir.Path, "ok") }))
        {
            Assert.True(PlayerPrefsX.SetBool("Flag", true));
            // The result tells whether the write went through, not which value was stored: storing
            // false also returns true.
            Assert.True(PlayerPrefsX.SetBool("Flag", false));
        }
    }
}
