/*
 * Renders layered tones in memory and checks their timing and peak, then loads a copy of the
 * repo's assets with one bad delay to see where the error is placed, and holds the README's slot
 * count to the board layout.
 */
using System;
using System.IO;
using System.Linq;
using Game.Assets;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Content;

public class SynthLayerTests
{
    private static SynthParameters Tone(float gain, float delay = 0) =>
        new("square", 440, 440, Array.Empty<float>(), 0.1f, 0, 0, gain, 1) { Delay = delay };

    [Fact]
    public void Layers_start_at_their_delay_and_a_loud_mix_is_scaled_below_full_scale()
    {
        var rate = SynthParameters.SampleRate;
        var quiet = SynthParameters.RenderLayers(new[] { Tone(0.2f), Tone(0.2f, delay: 0.2f) }, "quiet");
        // The mix runs to the end of its last layer: 0.2 s delay plus 0.1 s of tone.
        Assert.Equal((int)(0.3f * rate), quiet.samples.Length);
        Assert.All(quiet.samples[(int)(0.11f * rate)..(int)(0.19f * rate)], v => Assert.Equal(0f, v)); // the gap between them
        Assert.True(MathF.Abs(quiet.samples[(int)(0.25f * rate)]) > 0.1f);

        var loud = SynthParameters.RenderLayers(new[] { Tone(1f), Tone(1f) }, "loud");
        Assert.Equal(SynthParameters.MixPeak, loud.samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void A_broken_layer_is_reported_with_its_place()
    {
        using var copy = RepoAssets.Copy();
        var path = Path.Combine(copy.Path, "audio", "sfx.json");
        // Relies on this exact spelling in the JSON; if it changes, nothing is replaced and no
        // exception comes.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"delay\": 0.03", "\"delay\": -1"));
        var e = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));
        // Indices count from zero: second entry, first clip, second layer.
        Assert.Contains(e.Problems, p => p.File == "audio/sfx.json" && p.Location == "entries[1].clips[0][1].delay");
    }

    [Fact]
    public void The_guide_names_as_many_turret_slots_as_the_game_has()
    {
        // The tutorial pictures are drawn from the built scene, so their turrets are the game's own.
        var slots = Game.Scene.BoardScenePart.Layout.SlotCount;
        // Indexed by slot count, so a seventh slot needs another word here.
        var words = new[] { "none", "one", "two", "three", "four", "five", "six" };
        Assert.Contains($"Turret slots are few ({words[slots]})", File.ReadAllText(Path.Combine(RepoAssets.Directory, "README.md")));
    }
}
