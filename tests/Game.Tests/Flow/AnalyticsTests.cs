/*
 * Drives a headless game through state changes and checks what reaches analytics. The first test
 * swaps the recording doubles for the two file-writing services, then reads their JSON lines back
 * from a temporary folder. The second keeps the recording doubles and steps a single frame to see
 * when GameAnalytics is initialised. Both build a FlowWorld first, since its constructor sets
 * GameServices.Current, and create their components inside Boot.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Game.KorvaneSDK;
using Services.Analytics;
using Xunit;

namespace Game.Tests.Flow;

public class AnalyticsTests
{
    [Fact]
    public void Desktop_files_hold_start_completion_and_failure_with_the_zero_based_index()
    {
        using var dir = new TempDir();
        var analytics = new LocalAnalytics(dir.Path);
        var gameAnalytics = new LocalGameAnalytics(dir.Path);
        // Usings are disposed in reverse order, so the world closes before the folder it writes to
        // is disposed.
        using var w = new FlowWorld(new WorldOptions { DataDirectory = dir.Path }, analytics, gameAnalytics);
        w.Boot(_ =>
        {
            new GameObject("Haptics").AddComponent<VibrationManager>();
            new GameObject("GameManager").AddComponent<GameManager>();
        });

        // Seven requests give four events: Paused reports nothing and the second Gameplay in a row
        // adds no second start, while Gameplay after Complete starts level 0 again.
        foreach (var s in new[] { GameState.Paused, GameState.Gameplay, GameState.Gameplay, GameState.Complete, GameState.Paused, GameState.Gameplay, GameState.Fail })
            GameManager.Request(s);

        var lines = File.ReadAllLines(Path.Combine(dir.Path, LocalAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "level_start", "level_up", "level_start", "level_end" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l =>
        {
            Assert.Equal(0, l.GetProperty("parameters").GetProperty("level").GetInt64());
            Assert.EndsWith("Z", l.GetProperty("timestamp").GetString());
        });
        // GetProperty throws on an absent key, so a line without a status or progression fails the
        // test too.
        var progressions = File.ReadAllLines(Path.Combine(dir.Path, LocalGameAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters"))
            .Select(p => p.GetProperty("status").GetString() + " " + p.GetProperty("progression").GetString());
        Assert.Equal(new[] { "Start Level_0", "Complete Level_0", "Start Level_0", "Fail Level_0" }, progressions);
        Assert.Equal(new[] { "LevelStart_0", "LevelComplete_0", "LevelStart_0", "LevelFail_0" },
            w.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Level", System.StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    public void Initializer_waits_for_the_tracking_answer_only_on_iphone(RuntimePlatform platform, bool asks)
    {
        using var w = new FlowWorld(new WorldOptions { Platform = platform });
        w.Boot(_ => new GameObject("GameAnalytics").AddComponent<GameAnalyticsInitializer>());
        Assert.Equal(0, w.GameAnalytics.InitializeCalls); // acts on its first frame, not when it wakes
        w.Host.Step();
        Assert.Equal(asks ? 1 : 0, w.GameAnalytics.TrackingRequests);
        Assert.Equal(asks ? 0 : 1, w.GameAnalytics.InitializeCalls);
        if (!asks) return;
        // Denied still initialises: the component is held to waiting for an answer, not for
        // consent.
        w.GameAnalytics.Answer(TrackingAnswer.Denied);
        Assert.Equal(1, w.GameAnalytics.InitializeCalls);
    }
}
