using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Game.Play.Session;
using Xunit;

namespace Game.Tests.Board;

/// <summary>A frame of play allocates nothing of its own: garbage made every frame is a collection pause later.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData(null)]
    // One level file played as a designer plays it: the file is looked at four times a second.
    [InlineData("level35.json")]
    public void Frames_of_a_level_on_the_move_allocate_nothing(string? designerFile)
    {
        var file = designerFile == null ? null : Path.Combine(RepoAssets.Directory, "levels", designerFile);
        using var rig = new SceneRig(singleLevel: file, seed: 3, services: TestServices.Inert(), captureLog: false);
        LevelManager.instance.LoadLevel();
        GameManager.ChangeGameState!(GameState.Gameplay);
        rig.Host.Run(2f);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Steps(120);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        Assert.True(made == 0, $"120 frames allocated {made} bytes");
    }

    private const int WarmUpFrames = 90;
    private const int LastFrame = 600;

    /// <summary>
    /// Frames that fire: shots, landings, hit reactions, deaths and their bursts, helmets, seats, spent shooters
    /// leaving, after the first second and a half. Played by taps at a person's pace through the game's input
    /// path, or by the built-in player, in list mode (the level's place in the stored progress) and designer mode
    /// (one level file).
    /// </summary>
    [Theory]
    [InlineData("1", false, false)]
    [InlineData("1", false, true)]
    [InlineData("1", true, false)]
    [InlineData("35", false, false)]
    [InlineData("35", false, true)]
    [InlineData("35", true, false)]
    [InlineData("35", true, true)]
    [InlineData("scale-6x160", false, true)]
    [InlineData("scale-6x160", true, false)]
    [InlineData("scale-6x160", true, true)]
    public void Frames_that_fire_allocate_nothing(string level, bool designer, bool builtInPlayer)
    {
        string? file = null, assets = null;
        var index = 0;
        using var copy = level.StartsWith("scale", StringComparison.Ordinal) && !designer ? RepoAssets.Copy() : null;
        if (level.StartsWith("scale", StringComparison.Ordinal))
        {
            file = Path.Combine(RepoAssets.Directory, "..", "bench", "levels", level + ".json");
            if (copy != null)
            {
                // In list mode: a list of that one level.
                File.Copy(file, Path.Combine(copy.Path, "levels", level + ".json"));
                File.WriteAllText(Path.Combine(copy.Path, "levels", "levels.json"), $"{{ \"levels\": [\"{level}.json\"] }}");
                (assets, file) = (copy.Path, null);
            }
        }
        else if (designer)
            file = Path.Combine(RepoAssets.Directory, "levels", $"level{int.Parse(level, System.Globalization.CultureInfo.InvariantCulture):D2}.json");
        else
            index = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture) - 1;
        // The desktop's own haptics: the test double keeps every request.
        var services = TestServices.Inert() with { Haptics = new global::Services.Haptics.LocalHaptics() };
        using var rig = new SceneRig(assets: assets, singleLevel: file, seed: 3, services: services, captureLog: false,
            beforeBuild: _ => PlayerPrefs.SetInt("LevelIndex", index));
        LevelManager.instance.LoadLevel();
        // The level asked for, in either mode (the scale level's block is 160 rows deep).
        if (copy != null) Assert.Equal(160, LevelManager.instance.LoadedLevel!.TargetUnits.GetLength(0));
        var driver = new BoardDriver(rig.World);
        if (builtInPlayer) rig.Session.StartAutoplay();
        var shooters = new List<ShooterBehaviour>();
        foreach (var s in ShooterManager.instance.ShooterGrid) if (s != null) shooters.Add(s);

        long made = 0;
        var measured = 0;
        var ammoAtStart = 0;
        var worst = (frame: -1, bytes: 0L);
        var nextTap = 0.8f;
        for (var frame = 0; frame < LastFrame; frame++)
        {
            if (!builtInPlayer) Tap(driver, ref nextTap);
            if (frame == WarmUpFrames) ammoAtStart = AmmoLeft(shooters);
            var wasInPlay = GameManager.GameState == GameState.Gameplay;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame < WarmUpFrames) continue;
            // The frames that start, win or lose the level change screens, as a load does: play is between them.
            if (wasInPlay && GameManager.GameState != GameState.Gameplay) break;
            if (!wasInPlay) continue;
            made += bytes;
            measured++;
            if (bytes > worst.bytes) worst = (frame, bytes);
        }

        var shots = ammoAtStart - AmmoLeft(shooters);
        Assert.True(shots >= 3, $"only {shots} shots in the measured frames");
        Assert.True(made == 0, $"{measured} frames with {shots} shots allocated {made} bytes (frame {worst.frame}: {worst.bytes} B)");
    }

    /// <summary>
    /// A stall: seated shooters with nothing to hit start the countdown, which sends one back to the queue, again
    /// and again. Every frame of it, from the seats on, makes nothing.
    /// </summary>
    [Fact]
    public void Frames_of_a_stall_and_its_send_backs_allocate_nothing()
    {
        using var assets = new TestAssets(("stall.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:2 0:2 0:2 0:2" }, speed: 0.01f)));
        var services = TestServices.Inert() with { Haptics = new global::Services.Haptics.LocalHaptics() };
        using var rig = new SceneRig(assets: assets.Path, seed: 3, services: services, captureLog: false);
        LevelManager.instance.LoadLevel();
        var driver = new BoardDriver(rig.World);
        var sm = ShooterManager.instance;
        // Seat all four, a second apart, through the input path.
        for (var c = 0; c < sm.Slots.Count; c++)
        {
            rig.Host.Run(1f);
            driver.Press(driver.ScreenPoint(sm.ShooterGrid[0, c]!) + new Vector2(-3f, 2f));
        }
        rig.Host.Run(1.5f);
        Assert.Equal(0, driver.FreeSlots);

        long made = 0;
        var sentBack = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            var free = driver.FreeSlots;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step();
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            if (driver.FreeSlots > free) sentBack++;
        }

        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        Assert.True(sentBack >= 1, "no shooter was sent back");
        Assert.True(made == 0, $"900 frames of a stall with {sentBack} send-backs allocated {made} bytes");
    }

    // A person: a second or so between taps, a few pixels off the figure's middle, only while a seat is free.
    private static void Tap(BoardDriver driver, ref float nextTap)
    {
        if (Time.time < nextTap) return;
        if (driver.PopupShown)
        {
            driver.DismissPopup();
            nextTap = Time.time + 0.9f;
            return;
        }
        if (driver.FreeSlots == 0 || driver.Choose() is not { } shooter) return;
        driver.Press(driver.ScreenPoint(shooter) + new Vector2(3f, -4f));
        nextTap = Time.time + 0.9f;
    }

    private static int AmmoLeft(List<ShooterBehaviour> shooters)
    {
        var n = 0;
        foreach (var s in shooters) n += Math.Max(0, s.Ammo) + Math.Max(0, s.secondColorAmmo);
        return n;
    }
}
