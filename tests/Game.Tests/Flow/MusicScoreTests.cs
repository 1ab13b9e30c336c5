using System;
using System.Linq;
using Game.Assets;
using Xunit;

namespace Game.Tests.Flow;

public class MusicScoreTests
{
    private static MusicScore Parse(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var problems = new ProblemList();
        var score = MusicScore.Read(doc.RootElement, "music.json", "score", problems);
        Assert.True(score != null, string.Join("\n", problems.Items.Select(p => p.Reason)));
        return score!;
    }

    [Fact]
    public void A_score_renders_its_notes_at_their_beats_and_rings_across_the_loop_seam()
    {
        // 120 beats a minute: a beat is 0.5 s. The bass repeats to fill the loop; its last note rings past the end.
        var score = Parse("""
            { "tempo": 120, "beats": 4, "parts": [
              { "wave": "sine", "gain": 0.5, "attack": 0, "release": 0.2, "notes": "A4:1 -:1" } ] }
            """);
        var clip = score.Render("Test");
        var rate = clip.frequency;
        Assert.Equal(2f, clip.length, 2);
        float PeakAt(float from, float to) => clip.samples.Skip((int)(from * rate)).Take((int)((to - from) * rate)).Max(MathF.Abs);
        Assert.InRange(PeakAt(0.05f, 0.45f), 0.45f, 0.5f); // the first A
        Assert.InRange(PeakAt(1.05f, 1.45f), 0.45f, 0.5f); // repeated on beat 3
        Assert.Equal(0f, PeakAt(0.75f, 0.95f));            // the rest, after the release
        // A440: 352 sign changes in 0.4 s.
        var crossings = 0;
        for (var i = (int)(0.05f * rate); i < (int)(0.45f * rate); i++) if (clip.samples[i] < 0 != clip.samples[i + 1] < 0) crossings++;
        Assert.InRange(crossings, 346, 358);

        // A note at the very end of the loop goes on sounding at its start, so the loop has no seam.
        var seam = Parse("""{ "tempo": 120, "beats": 2, "parts": [ { "attack": 0, "release": 0.2, "notes": "-:1.5 A4:0.5" } ] }""").Render("Seam");
        Assert.True(seam.samples.Take(seam.frequency / 10).Max(MathF.Abs) > 0.1f, "the last note stops at the loop's end");
    }
}
