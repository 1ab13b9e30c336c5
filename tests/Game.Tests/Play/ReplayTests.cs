using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading.Tasks;
using Engine;
using Game.Play.Hint;
using Game.Play.Replay;
using Game.Play.Session;
using Services;
using Xunit;

namespace Game.Tests.Play;

/// <summary>A run recorded on the game's own scene, start-up sequence included, and played back from its file.</summary>
public class ReplayTests
{
    /// <summary>Remote configuration that answers from another thread a little later, as a real source does.</summary>
    private sealed class LateRemoteConfig : IRemoteConfigService
    {
        private Dictionary<string, string> _active = new(StringComparer.Ordinal);

        public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, DateTime.MinValue);
        public IReadOnlyCollection<string> Keys => _active.Keys;
        public string GetString(string key) => _active.TryGetValue(key, out var v) ? v : "";

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
        {
            await Task.Delay(30);
            Info = new FetchInfo(LastFetchStatus.Success, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        });

        public Task<bool> ActivateAsync()
        {
            _active = new Dictionary<string, string>(StringComparer.Ordinal) { ["ad_config"] = "{\"first_interstitial_level\": 4, \"interstitial_interval\": 2}" };
            return Task.FromResult(true);
        }
    }

    /// <summary>Three columns of three colours, two rows deep, advancing at a pace that brings fire within the run.</summary>
    private const string ThreeColumns = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
          "targets": [ "0:1 0:2 0:3", "0:1 0:2 0:3" ], "shooters": [ "0:1 0:2 0:3", "0:3 0:1 0:2" ] }
        """;

    // Window-like frames: uneven, one longer than the clock takes (it is clamped), one tiny.
    private static readonly float[] Deltas = { 1f / 60f, 1f / 60f, 1f / 30f, 0.0123f, 1f / 60f, 0.25f, 0.001f };

    /// <summary>Plays a scripted run while recording it; returns the board hash it ends with.</summary>
    private static string Record(string path, string level, PlayAction firstKey, Action<string>? beforeFinish = null, bool hint = false)
    {
        var recorder = new ReplayRecorder(path);
        var services = ServiceSets.CreateRecording() with { RemoteConfig = new RecordedRemoteConfig(new LateRemoteConfig(), recorder) };
        using var rig = new SceneRig(singleLevel: level, seed: 11, services: services, withBootstrap: true, liftSplash: false,
            beforeStart: w => recorder.Begin(w, ReplayHeader.Of(w, 11, RepoAssets.Directory, level)));
        rig.Session.Recorder = recorder;
        var world = rig.World;
        var frame = 0;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++) rig.Host.RunFrame(Deltas[frame++ % Deltas.Length]);
        }

        // The start-up sequence waits on the late answer; then the iris opens on the first level.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager.GameState == GameState.Default && waited.Elapsed < TimeSpan.FromSeconds(20)) Frames(1);
        Assert.NotEqual(GameState.Default, GameManager.GameState);
        Frames(120);
        var driver = new BoardDriver(world);
        if (driver.DismissPopup()) Frames(2);
        if (hint)
        {
            // The answer comes from another thread when it comes: the recording notes the frame the game took it in.
            var giver = rig.Session.Scene.PlayControls!.hint!;
            world.Input.Actions.Enqueue(PlayAction.Hint);
            var asked = System.Diagnostics.Stopwatch.StartNew();
            do Frames(1); while (giver.Answer == null && asked.Elapsed < TimeSpan.FromSeconds(10));
            Assert.Equal(Game.Play.Hint.HintAnswerKind.Press, giver.Answer?.Kind);
            driver.Press(driver.FrontRow()[giver.Answer!.Column]);
            Frames(3);
        }

        world.Input.PointerPosition = new Vector2(400, 1300);
        world.Input.Actions.Enqueue(firstKey);
        Frames(40);
        world.Input.PointerPosition = null;
        driver.Press(driver.FrontRow().Last());
        Frames(3);
        rig.Session.Escape();
        Frames(20);
        rig.Session.Escape();
        rig.Session.FocusLost();
        Frames(5);
        rig.Session.FocusGained();
        Frames(10);
        // The settings panel went up on focus loss; Escape closes it and play goes on.
        rig.Session.Escape();
        Frames(600);
        beforeFinish?.Invoke(path);
        var hash = BoardHash.Of(world);
        recorder.Finish(hash);
        return hash;
    }

    private static (string Hash, ReplayPlayer Player) Play(string path, Action<SceneRig>? eachFrame = null)
    {
        var log = ReplayFile.Read(path);
        var remote = new ReplayedRemoteConfig(log);
        var player = new ReplayPlayer(log, remote);
        using var rig = new SceneRig(singleLevel: log.Header.LevelFile, seed: log.Header.Seed, services: ServiceSets.CreateRecording() with { RemoteConfig = remote },
            withBootstrap: true, liftSplash: false, beforeBuild: player.ApplyStartState);
        player.Attach(rig.Session);
        while (!player.Done)
        {
            rig.Host.RunFrame(player.NextDelta);
            eachFrame?.Invoke(rig);
        }
        return (BoardHash.Of(rig.World), player);
    }

    [Fact]
    public void A_hint_plays_back_as_the_recording_took_it_not_as_the_machine_finds_it_again()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "run.replay");
        var level = dir.Write("three.json", ThreeColumns);
        var hash = Record(path, level, PlayAction.Column1, hint: true);
        // Asked once, the hint plans again after each press: one line per answer the game took.
        var lines = File.ReadAllLines(path).Where(l => l.StartsWith("hint ", StringComparison.Ordinal)).ToList();
        Assert.Matches(@"^hint press \d( due \d+)?( tight)?$", lines[0]);
        Assert.All(lines, l => Assert.Matches(@"^hint (press \d( due \d+)?( tight)?|wait( turrets| slot| draw)?|nowin (proven|open))$", l));

        var (played, player) = Play(path);
        Assert.Null(player.Divergence);
        Assert.Equal(hash, played);

        // The playback does not search: an answer the file says is what the game shows, even one no search would give.
        var tampered = Path.Combine(dir.Path, "tampered.replay");
        File.WriteAllText(tampered, string.Concat(File.ReadAllLines(path).Select(l => (l.StartsWith("hint ", StringComparison.Ordinal) ? "hint nowin open" : l) + "\n")));
        var shown = new HashSet<string>();
        Play(tampered, rig =>
        {
            if (rig.Session.Scene.PlayControls!.hint!.Answer is { } a) shown.Add(a.Kind.ToString());
        });
        Assert.Equal(new[] { "NoWin" }, shown);
    }

    [Fact]
    public async Task A_hint_the_recording_took_in_the_frame_it_was_asked_for_is_given_at_once()
    {
        // The search found it before the frame's end, so its answer sits in the same frame as the ask: the playback
        // reads it at the frame's start, before the game asks.
        var answer = HintAnswer.Press(2, 1, TimeSpan.Zero);
        var run = new ReplayRun(true, 1f / 60f, 1, new[] { ReplayInput.OfHint(answer) });
        var player = new ReplayPlayer(new ReplayLog(new ReplayHeader(), new[] { run }, null, null));
        player.FrameStarting();
        var asked = ((IHintRelay)player).Search(null!, null!, default);
        Assert.True(asked.IsCompletedSuccessfully);
        var given = await asked;
        Assert.Equal(HintAnswerKind.Press, given.Kind);
        Assert.Equal(2, given.Column);
    }

    [Fact]
    public void A_scripted_run_plays_back_from_its_file_to_the_same_board_and_another_input_to_another()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "run.replay");
        var level = dir.Write("three.json", ThreeColumns);
        var hash = Record(path, level, PlayAction.Column1, beforeFinish: p =>
            // Written as it goes: most of the run is on disk before it ends.
            Assert.True(File.ReadAllLines(p).Count(l => l.StartsWith("f ", StringComparison.Ordinal)) > 100, "nothing written during the run"));

        var text = File.ReadAllText(path);
        Assert.Contains($"\nend ", text);
        Assert.Contains("\nkey Digit1\n", text);
        Assert.Contains("\nescape\n", text);
        Assert.Contains("\nfocus lost\n", text);
        // The late answer reached the world at a frame's start, noted with its frame; the activation at once.
        Assert.Matches(@"\nremote-fetch Success \d+\n", text);
        Assert.Contains("\nremote-activate now changed {\"ad_config\":", text);
        // Deltas as the world took them: the long frame clamped, the uneven ones exact.
        Assert.Contains("\nf 0.1\n", text);
        Assert.Contains("\nf 0.0123\n", text);

        var (played, player) = Play(path);
        Assert.Null(player.Divergence);
        Assert.Equal(player.Log.EndHash, played);
        Assert.Equal(hash, played);

        // The hash means something: the same run with another first key ends elsewhere.
        var other = Record(Path.Combine(dir.Path, "other.replay"), level, PlayAction.Column2);
        Assert.NotEqual(hash, other);
    }

    [Fact]
    public void The_folder_keeps_the_five_newest_runs_in_the_order_they_were_made_whatever_the_clock_said()
    {
        using var dir = new TempDir();
        var start = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        var folder = Path.Combine(dir.Path, ReplayFolder.Name);
        Directory.CreateDirectory(folder);
        // From before runs were numbered: older than any numbered run.
        File.WriteAllText(Path.Combine(folder, "run-20261130-100000.replay"), "x");
        var made = new List<string>();
        // Two runs in the same second, and one with the clock set far ahead: the order they were made is what counts.
        foreach (var at in new[] { start, start.AddSeconds(1), start.AddYears(73), start.AddSeconds(2), start.AddSeconds(2), start.AddSeconds(3), start.AddSeconds(4) })
        {
            var path = ReplayFolder.NewFile(dir.Path, at);
            File.WriteAllText(path, "x");
            made.Add(Path.GetFileName(path));
        }
        File.WriteAllText(Path.Combine(folder, "mine.replay"), "kept: not a run file");

        ReplayFolder.Prune(dir.Path);

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(made.Skip(2).Append("mine.replay").Order(StringComparer.Ordinal), left);
        Assert.Contains("run-000003-20991201-100000.replay", left);
        Assert.Contains("run-000005-20261201-100002.replay", left);
        // Pruned again after the far-ahead run is the oldest of five: it goes first, the newest stay.
        for (var i = 0; i < 3; i++) File.WriteAllText(ReplayFolder.NewFile(dir.Path, start), "x");
        ReplayFolder.Prune(dir.Path);
        Assert.DoesNotContain("run-000003-20991201-100000.replay", Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Pruning_deletes_only_the_games_own_files_and_follows_no_link_out()
    {
        using var dir = new TempDir();
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir.Path, "elsewhere")).FullName;
        for (var i = 1; i <= 8; i++) File.WriteAllText(Path.Combine(elsewhere, $"run-00000{i}-20260101-000000.replay"), "theirs");

        // The replays folder itself a link elsewhere: nothing there is touched, nor is a new replay made there.
        var data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(data, ReplayFolder.Name), elsewhere);
        ReplayFolder.Prune(data);
        Assert.Equal(8, Directory.GetFiles(elsewhere).Length);
        Assert.Throws<IOException>(() => ReplayFolder.NewName(data, DateTime.UtcNow));

        // Links among the run files: neither they nor what they point at are deleted.
        var other = Directory.CreateDirectory(Path.Combine(dir.Path, "other")).FullName;
        var folder = Directory.CreateDirectory(Path.Combine(other, ReplayFolder.Name)).FullName;
        for (var i = 1; i <= 6; i++) File.CreateSymbolicLink(Path.Combine(folder, $"run-00000{i}-20260101-000000.replay"), Path.Combine(elsewhere, $"run-00000{i}-20260101-000000.replay"));
        for (var i = 0; i < 6; i++) File.WriteAllText(ReplayFolder.NewFile(other, DateTime.UtcNow), "x");
        ReplayFolder.Prune(other);
        Assert.Equal(8, Directory.GetFiles(elsewhere).Length);
        Assert.Equal(6 + 5, Directory.GetFiles(folder).Length);
    }

    private const string Good = "chroma-lane replay 1\nbuild 1\nseed 3\nassets /a\nscreen 1080 1920\nprefs {\"LevelIndex\":2}\nframes\n";

    [Theory]
    [InlineData("PK\u0003\u0004 binary", "not a Chroma Lane replay")]
    [InlineData("", "not a Chroma Lane replay")]
    [InlineData("chroma-lane replay 9\n", "made in replay format 9; this build plays format 1")]
    [InlineData("chroma-lane replay 1\nseed 3\n", "ends inside its header")]
    [InlineData("chroma-lane replay 1\nassets /a\nscreen 10 10\nframes\n", "the header has no seed")]
    [InlineData("chroma-lane replay 1\nseed x\n", "line 2: 'x' is not a whole number")]
    [InlineData("chroma-lane replay 1\nseed 3\nprefs {\"Audio\":\"on\"}\n", "line 3: the stored values are not a JSON object of whole numbers")]
    [InlineData(Good + "f fast\n", "line 8: the frame's delta 'fast' is not a time")]
    [InlineData(Good + "f -1\n", "line 8: the frame's delta")]
    [InlineData(Good + "f 0.016 0\n", "line 8: a run of frames needs at least one frame")]
    [InlineData(Good + "key F13\nf 0.016\n", "line 8: unknown key 'F13'")]
    [InlineData(Good + "down 1 NaN 0\nf 0.016\n", "line 8: 'down 1 NaN 0' needs a number at place 2")]
    [InlineData(Good + "jump 3\n", "line 8: unknown line 'jump 3'")]
    [InlineData(Good + "turn overlay 5 5 0 1920\nf 0.016\n", "line 8: the overlay's screen size 0x1920 is out of range")]
    [InlineData(Good + "f 0.016 2\nend 3 abc\n", "line 9: the end line counts 3 frames but the file holds 2")]
    [InlineData(Good + "f 0.016\nend 1 abc\nf 0.016\n", "line 10: lines after the end line")]
    [InlineData(Good + "remote-fetch Success 3155378975999999998\nf 0.016\n", "line 8: 'remote-fetch Success 3155378975999999998' needs a fetch status and a time")]
    [InlineData(Good + "remote-fetch now Failure 99999999999999999999\nf 0.016\n", "line 8: ")]
    [InlineData(Good + "hint press 2 due\nf 0.016\n", "line 8: 'hint press 2 due' needs 'press COLUMN [due FRAMES] [tight]'")]
    [InlineData(Good + "hint press 2 tight due 3\nf 0.016\n", "line 8: 'hint press 2 tight due 3' needs")]
    [InlineData(Good + "hint wait later\nf 0.016\n", "line 8: 'hint wait later' needs")]
    public void A_file_that_is_no_replay_is_refused_with_the_file_and_the_line(string text, string why)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text, "x.replay"));
        Assert.StartsWith("x.replay: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("Enter", PlayAction.Confirm)]
    [InlineData("Space", PlayAction.Confirm)] // written by builds that told keys apart from what they do
    [InlineData("PadA", PlayAction.Confirm)]
    [InlineData("PadRight", PlayAction.Next)]
    [InlineData("PadY", PlayAction.Hint)]
    [InlineData("Digit7", PlayAction.Column7)]
    public void A_key_line_reads_as_the_action_that_key_stood_for(string token, PlayAction action)
    {
        var log = ReplayFile.Parse(Good + $"key {token}\nf 0.016\n", "keys.replay");
        Assert.Equal(action, log.Runs[0].Inputs.Single().Action);
    }

    [Fact]
    public void Every_action_is_written_as_a_key_line_that_reads_back_as_it()
    {
        foreach (var action in Enum.GetValues<PlayAction>())
        {
            var sb = new System.Text.StringBuilder();
            new ReplayInput { Kind = ReplayInput.Kinds.Key, Action = action }.WriteTo(sb);
            var log = ReplayFile.Parse(Good + sb + "\nf 0.016\n", "keys.replay");
            Assert.Equal(action, log.Runs[0].Inputs.Single().Action);
        }
    }

    [Fact]
    public void Hint_answers_are_written_with_when_they_are_due_and_older_files_still_read()
    {
        var answers = new[]
        {
            HintAnswer.Press(3, 0, TimeSpan.Zero) with { DueIn = 42, Tight = true },
            HintAnswer.Press(1, 0, TimeSpan.Zero),
            new HintAnswer(HintAnswerKind.Wait, -1, false, 0, TimeSpan.Zero) { WaitsFor = HintWait.FreeSlot },
            new HintAnswer(HintAnswerKind.NoWin, -1, true, 0, TimeSpan.Zero),
        };
        var sb = new System.Text.StringBuilder(Good);
        foreach (var a in answers) ReplayInput.OfHint(a).WriteTo(sb);
        sb.Append("hint press 2\nhint nowin open\nf 0.016\n");
        var text = sb.ToString();
        Assert.Contains("\nhint press 3 due 42 tight\nhint press 1\nhint wait slot\nhint nowin proven\n", text);
        var read = ReplayFile.Parse(text, "hints.replay").Runs.SelectMany(r => r.Inputs).Select(i => i.ToHint()).ToList();
        Assert.Equal((3, 42, true), (read[0].Column, read[0].DueIn, read[0].Tight));
        Assert.Equal((1, 0, false), (read[1].Column, read[1].DueIn, read[1].Tight));
        Assert.Equal((HintAnswerKind.Wait, HintWait.FreeSlot), (read[2].Kind, read[2].WaitsFor));
        Assert.True(read[3].Exhausted);
        Assert.Equal((HintAnswerKind.Press, 2, 0), (read[4].Kind, read[4].Column, read[4].DueIn));
        Assert.True(read[5].OutOfTime);
    }

    [Fact]
    public void A_run_cut_off_by_a_crash_still_plays_what_was_written()
    {
        var log = ReplayFile.Parse(Good + "f 0.016 3\nturn down 1 2 0\nz 2\nf 0.02\n", "cut.replay");
        Assert.Null(log.EndHash);
        Assert.Equal(6, log.FrameCount);
        // Cut in the middle of a line: played to its last whole frame, the half line left out.
        foreach (var half in new[] { "down 1 2", "f 0.0", "f 0.016 1", "end 6 ab" })
            Assert.Equal(6, ReplayFile.Parse(Good + "f 0.016 3\nturn down 1 2 0\nz 2\nf 0.02\n" + half, "cut.replay").FrameCount);
        Assert.Equal(2, log.Header.Prefs["LevelIndex"]);
        Assert.Equal(ReplayInput.Phases.Turn, log.Runs[1].Inputs.Single().Phase);
        Assert.False(log.Runs[1].Stepped);
    }
}
