using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Game.Tests.Board;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The tutorial card laid out from its content, in the built scene with the game's own font.</summary>
public sealed class TutorialCardTests
{
    private const string Sentence = "Tap a shooter in the front row and watch it fire at the targets of its colour. ";

    private static TestAssets WithTutorial(string description)
    {
        var assets = new TestAssets(("t.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" }).Replace("{ \"theme\"", "{ \"tutorial\": \"long\", \"theme\"")));
        File.WriteAllText(Path.Combine(assets.Path, "tutorials", "long.json"),
            "{ \"header\": \"Read me\", \"description\": \"" + description + "\", \"sprite\": \"tutorials/first-tap.png\" }");
        return assets;
    }

    /// <summary>Canvas rectangles (y up) of the card's parts after the level has loaded and its card opened.</summary>
    private static Dictionary<string, Rect> Parts(BoardRig rig)
    {
        LevelManager.instance.LoadLevel();
        rig.Step();
        Assert.True(rig.Driver.PopupShown);
        var root = rig.Ctx.CanvasRoot.transform;
        return new[] { "Card", "Header", "Image", "Description", "GotItButton" }.ToDictionary(n => n, n =>
        {
            var popup = ScreensRig.Find(root, "TutorialPopup").transform;
            return ScreensRig.Find(popup, n).GetComponent<RectTransform>()!.GetScreenRect();
        });
    }

    public static TheoryData<int> Lengths => new() { 1, 4, 40 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Text_of_any_length_keeps_clear_of_the_button_and_inside_the_card(int sentences)
    {
        using var assets = WithTutorial(string.Concat(Enumerable.Repeat(Sentence, sentences)).Trim());
        using var rig = new BoardRig(assets.Path, load: false);
        var parts = Parts(rig);
        var scale = rig.World.ScreenHeight / 1920f;
        var description = ScreensRig.Find(ScreensRig.Find(rig.Ctx.CanvasRoot.transform, "TutorialPopup").transform, "Description").GetComponent<Text>()!;
        var metrics = rig.Board.Assets.TextMetrics;

        // Screen rectangles are y down: the description ends, with clear space, above the button's top.
        Assert.True(parts["GotItButton"].yMin - parts["Description"].yMax >= 60f * scale, $"gap {(parts["GotItButton"].yMin - parts["Description"].yMax) / scale:0}");
        Assert.True(parts["Image"].yMax <= parts["Description"].yMin + 0.5f);
        Assert.True(parts["Header"].yMax <= parts["Image"].yMin + 0.5f);
        foreach (var part in new[] { "Header", "Image", "Description", "GotItButton" })
            Assert.True(parts["Card"].yMin <= parts[part].yMin && parts[part].yMax <= parts["Card"].yMax, part + " leaves the card");
        Assert.InRange(parts["Card"].height, 0f, rig.World.ScreenHeight);

        var (_, height, _) = metrics.Block(description.text, description.fontSize, TutorialCard.TextWidth);
        var cut = height > parts["Description"].height / scale + 0.5f;
        // Only a text past what the card can hold is cut, and only that one is warned about, naming its file.
        Assert.Equal(sentences == 40, cut);
        Assert.Equal(sentences == 40, rig.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith("tutorials/long.json: description: too long for the tutorial card", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void The_game_font_is_measured_from_its_file()
    {
        var metrics = TextMetrics.FromFile(Path.Combine(RepoAssets.Directory, Game.Assets.GameAssets.FontFile));
        Assert.NotSame(TextMetrics.Estimate, metrics);
        // A bold sans: capitals wider than narrow letters, a space narrower than either, widths linear in size.
        Assert.True(metrics.Measure("W", 100) > metrics.Measure("i", 100));
        Assert.True(metrics.Measure(" ", 100) < metrics.Measure("n", 100));
        Assert.Equal(metrics.Measure("Got it!", 100) * 2, metrics.Measure("Got it!", 200), 3);
        var lines = new List<string>();
        metrics.Wrap("one two three four five six seven eight", 50, metrics.Measure("one two three", 50), lines);
        Assert.Equal(new[] { "one two three", "four five six", "seven eight" }, lines);
    }
}
