using System;
using System.IO;
using System.Linq;
using Engine;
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
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"delay\": 0.03", "\"delay\": -1"));
        var e = Assert.Throws<AssetException>(() => GameAssets.Load(copy.Path, new CountingTemplateFactory()));
        Assert.Contains(e.Problems, p => p.File == "audio/sfx.json" && p.Location == "entries[1].clips[0][1].delay");
    }

    [Fact]
    public void The_guide_and_the_first_tutorial_picture_show_as_many_turret_slots_as_the_game_has()
    {
        var slots = Game.Scene.BoardScenePart.Layout.SlotCount;
        var words = new[] { "none", "one", "two", "three", "four", "five", "six" };
        Assert.Contains($"Turret slots are few ({words[slots]})", File.ReadAllText(Path.Combine(RepoAssets.Directory, "README.md")));

        // The slots are the grey boxes across the middle of the picture: count the runs of their colour along that line.
        var picture = Sprite.Load(Path.Combine(RepoAssets.Directory, "tutorials", "first-tap.png"));
        var y = picture.height * 100 / 192;
        var runs = 0;
        var inside = false;
        for (var x = 0; x < picture.width; x++)
        {
            var i = ((picture.height - 1 - y) * picture.width + x) * 4;
            var j = (y * picture.width + x) * 4;
            bool Slot(int k) => Math.Abs(picture.pixels[k] - 90) < 6 && Math.Abs(picture.pixels[k + 1] - 96) < 6 && Math.Abs(picture.pixels[k + 2] - 116) < 6;
            var slot = Slot(i) || Slot(j);
            if (slot && !inside) runs++;
            inside = slot;
        }
        Assert.Equal(slots, runs);
    }
}
