/*
 * Pins down how GameManager answers state requests: which are accepted, ignored or refused with an
 * exception, and what an accepted one sets off. Boot builds a world with the vibration and game
 * managers, Reach brings the machine to a starting state, and the tests then send a request and
 * read the recording doubles and the log. Requests go through static members, so a world must be
 * booted first: without an enabled manager they are dropped.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Services;
using Xunit;

namespace Game.Tests.Flow;

public class GameStateMachineTests
{
    /// <summary>
    /// VibrationManager is added so that Complete and Fail give a haptic to record. No level
    /// manager is added, so the reports carry level 0. The caller disposes the returned world.
    /// </summary>
    private static FlowWorld Boot()
    {
        var w = new FlowWorld();
        w.Boot(_ =>
        {
            new GameObject("Haptics").AddComponent<VibrationManager>();
            new GameObject("GameManager").AddComponent<GameManager>();
        });
        return w;
    }

    /// <summary>Puts the machine into a state through accepted requests only.</summary>
    private static void Reach(GameState state)
    {
        // Default is the state after boot, and asking for it from another state throws, so it is
        // reached by doing nothing.
        if (state == GameState.Default) return;
        // Paused comes first because Gameplay, Complete and Fail are all accepted from there.
        GameManager.Request(GameState.Paused);
        if (state != GameState.Paused) GameManager.Request(state);
    }

    // from, to, expected state, logged, reports ("start"/"complete"/"fail"/""), haptic, broadcast, error
    [Theory]
    [InlineData(GameState.Default, GameState.Default, GameState.Default, false, "", null, false, null)]
    [InlineData(GameState.Default, GameState.Paused, GameState.Paused, true, "", null, true, null)]
    [InlineData(GameState.Default, GameState.Gameplay, GameState.Gameplay, true, "start", null, true, null)]
    [InlineData(GameState.Default, GameState.Complete, GameState.Complete, true, "complete", HapticPattern.Success, true, null)]
    [InlineData(GameState.Default, GameState.Fail, GameState.Fail, true, "fail", HapticPattern.Failure, true, null)]
    [InlineData(GameState.Paused, GameState.Default, GameState.Paused, false, "", null, false, typeof(InvalidOperationException))]
    [InlineData(GameState.Paused, GameState.Paused, GameState.Paused, false, "", null, false, null)]
    [InlineData(GameState.Paused, GameState.Gameplay, GameState.Gameplay, true, "start", null, true, null)]
    [InlineData(GameState.Paused, GameState.Complete, GameState.Complete, true, "complete", HapticPattern.Success, true, null)]
    [InlineData(GameState.Paused, GameState.Fail, GameState.Fail, true, "fail", HapticPattern.Failure, true, null)]
    [InlineData(GameState.Gameplay, GameState.Default, GameState.Gameplay, false, "", null, false, typeof(InvalidOperationException))]
    [InlineData(GameState.Gameplay, GameState.Paused, GameState.Paused, true, "", null, true, null)]
    [InlineData(GameState.Gameplay, GameState.Gameplay, GameState.Gameplay, false, "", null, false, null)]
    [InlineData(GameState.Gameplay, GameState.Complete, GameState.Complete, true, "complete", HapticPattern.Success, true, null)]
    [InlineData(GameState.Gameplay, GameState.Fail, GameState.Fail, true, "fail", HapticPattern.Failure, true, null)]
    [InlineData(GameState.Complete, GameState.Default, GameState.Complete, false, "", null, false, typeof(InvalidOperationException))]
    [InlineData(GameState.Complete, GameState.Paused, GameState.Paused, true, "", null, true, null)]
    [InlineData(GameState.Complete, GameState.Gameplay, GameState.Gameplay, true, "start", null, true, null)]
    [InlineData(GameState.Complete, GameState.Complete, GameState.Complete, false, "", null, false, null)]
    [InlineData(GameState.Complete, GameState.Fail, GameState.Complete, false, "", null, false, null)]
    [InlineData(GameState.Fail, GameState.Default, GameState.Fail, false, "", null, false, typeof(InvalidOperationException))]
    [InlineData(GameState.Fail, GameState.Paused, GameState.Paused, true, "", null, true, null)]
    [InlineData(GameState.Fail, GameState.Gameplay, GameState.Gameplay, true, "start", null, true, null)]
    [InlineData(GameState.Fail, GameState.Complete, GameState.Fail, false, "", null, false, null)]
    [InlineData(GameState.Fail, GameState.Fail, GameState.Fail, false, "", null, false, null)]
    [InlineData(GameState.Paused, (GameState)5, GameState.Paused, false, "", null, false, typeof(ArgumentOutOfRangeException))]
    [InlineData(GameState.Complete, (GameState)(-1), GameState.Complete, false, "", null, false, typeof(ArgumentOutOfRangeException))]
    public void Transition_table(GameState from, GameState to, GameState expected, bool logged, string reports, HapticPattern? haptic, bool broadcast, Type? error)
    {
        using var w = Boot();
        Reach(from);
        Assert.Equal(from, GameManager.GameState);
        // Reaching the start state leaves traces of its own, such as the start report of Gameplay,
        // so they are wiped before the request under test.
        w.Log.Clear();
        w.Haptics.Clear();
        w.Analytics.Events.Clear();
        w.GameAnalytics.Progressions.Clear();
        var broadcasts = new List<GameState>();
        // Subscribed after Reach, so the list holds what the tested request broadcasts and nothing
        // earlier.
        GameManager.GameStateChanged += broadcasts.Add;

        // Record.Exception gives null when nothing is thrown, so accepted, ignored and refused
        // requests share the checks below. Complete to Fail, for example, returns quietly, while
        // Paused to Default or an undefined value throws.
        var thrown = Record.Exception(() => GameManager.Request(to));

        Assert.Equal(error, thrown?.GetType());
        if (thrown is ArgumentOutOfRangeException range) Assert.Equal("newState", range.ParamName);
        if (error == typeof(InvalidOperationException)) Assert.Equal("Game state cannot be changed to Default", thrown!.Message);
        // Checked after an exception too: a refused request must leave the state as it was.
        Assert.Equal(expected, GameManager.GameState);
        var line = "[GameManager] Game state changed to " + to;
        // The info log also takes report lines such as LevelStart_0, so the prefix picks out the
        // manager's own line.
        Assert.Equal(logged ? new[] { line } : Array.Empty<string>(), w.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[GameManager]", StringComparison.Ordinal)).ToArray());
        Assert.Equal(haptic is { } h ? new[] { h } : Array.Empty<HapticPattern>(), w.Haptics.Played.ToArray());
        Assert.Equal(broadcast ? new[] { to } : Array.Empty<GameState>(), broadcasts.ToArray());

        // One word from the table gives the expected entry for both analytics services: "complete"
        // means the Complete progression and the level-up event. A row without a report gets null
        // for both, so both lists must then be empty. The cast makes the first element nullable,
        // so that the null arm fits the tuple type.
        var (gaStatus, analyticsEvent) = reports switch
        {
            "start" => ((ProgressionStatus?)ProgressionStatus.Start, AnalyticsNames.EventLevelStart),
            "complete" => (ProgressionStatus.Complete, AnalyticsNames.EventLevelUp),
            "fail" => (ProgressionStatus.Fail, AnalyticsNames.EventLevelEnd),
            _ => (null, null),
        };
        Assert.Equal(gaStatus is { } s ? new[] { (s, "Level_0") } : Array.Empty<(ProgressionStatus, string)>(), w.GameAnalytics.Progressions.ToArray());
        Assert.Equal(analyticsEvent is null ? Array.Empty<string>() : new[] { analyticsEvent }, w.Analytics.Events.Select(e => e.Name).ToArray());
    }

    [Fact]
    public void Reports_and_haptic_happen_before_the_state_is_stored_and_broadcast()
    {
        using var w = Boot();
        GameManager.Request(GameState.Paused);
        GameManager.Request(GameState.Gameplay);
        var seen = new List<string>();
        // The handler notes the state and the counts at the moment of the broadcast. Reading them
        // after the request would not show whether the reports came before it.
        GameManager.GameStateChanged += s =>
            seen.Add($"{s} state={GameManager.GameState} haptics={w.Haptics.Played.Count} events={w.Analytics.Events.Count} progressions={w.GameAnalytics.Progressions.Count}");

        // Gameplay sent one start report and no haptic; Complete adds one report and one haptic.
        // That gives haptics=1, events=2 and progressions=2.
        GameManager.Request(GameState.Complete);

        // The level manager advances its index in its own Complete handler, so the reports above saw the level just played.
        Assert.Equal(new[] { "Complete state=Complete haptics=1 events=2 progressions=2" }, seen);
        // Single also requires the event to carry exactly one parameter. The cast makes the
        // expected value a long, like the reported one.
        Assert.Equal(AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, (long)LevelManager.LevelIndex), w.Analytics.Events[^1].Parameters.Single());
        Assert.Equal((ProgressionStatus.Complete, "Level_" + LevelManager.LevelIndex), w.GameAnalytics.Progressions[^1]);
    }

    [Fact]
    public void Requests_are_dropped_while_no_manager_is_enabled_and_the_frame_rate_is_fixed_on_start()
    {
        using var w = Boot();
        var manager = GameManager.ChangeGameState;
        Assert.NotNull(manager);
        // The frame rate is set when the manager starts, so it is checked after the first step.
        w.Host.Step();
        Assert.Equal(60, Application.targetFrameRate);

        var go = w.Host.World.Objects.First(o => o.name == "GameManager");
        // Deactivating the object clears the static ChangeGameState, so the request finds no
        // receiver: it is dropped without an exception and the state stays Default.
        go.SetActive(false);
        GameManager.Request(GameState.Paused);
        Assert.Equal(GameState.Default, GameManager.GameState);
        Assert.Null(GameManager.ChangeGameState);

        // Activating the object again restores the link, and the same request is now accepted.
        go.SetActive(true);
        GameManager.Request(GameState.Paused);
        Assert.Equal(GameState.Paused, GameManager.GameState);
    }
}
