/*
 * Measures the built cards in screen pixels and checks the wording of the fail card. The layout
 * tests take rectangles from a BoardRig scene and compare them, with y growing downwards, so yMax
 * is a part's lower edge. The message tests call UIManager.FailMessage directly, then lose a real
 * level to see that the same text reaches the card.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Game.Tests.Board;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The cards as built: room between their parts, and words true to what happened.</summary>
public class ScreenLayoutTests
{
    private static Rect Screen(Transform t) => t.GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void The_settings_cards_parts_keep_clear_of_each_other_and_inside_the_card()
    {
        using var rig = new BoardRig();
        var card = rig.Ctx.Settings.transform.Child("Card")!;
        // Layout sizes are written for a 1920-high screen; on a 960-high one the scale is 0.5 and
        // the 14-unit gap below becomes 7 px.
        var scale = rig.World.ScreenHeight / 1920f;
        // The rows of the card and the chip in its corner; a switch row counts as its label and its switch.
        var parts = new List<(string Name, Rect Box)>();
        foreach (var child in card.children)
        {
            if (child.GetComponent<RectTransform>() == null || child.gameObject.name is "CloseButton") continue;
            var box = Screen(child);
            // A text with nothing in it takes no visible room, so it is skipped, but the privacy
            // notice is measured even when empty.
            if (child.GetComponent<Text>() is { } text && text.text.Length == 0 && child.gameObject.name != "PrivacyNotice") continue;
            parts.Add((child.gameObject.name, box));
        }
        // Without these two the loops below could pass simply because a part was missing from the
        // list.
        Assert.Contains(parts, p => p.Name == "KeysButton");
        Assert.Contains(parts, p => p.Name == "PrivacyNotice");
        var outer = Screen(card);
        foreach (var (name, box) in parts)
            Assert.True(box.xMin >= outer.xMin && box.xMax <= outer.xMax && box.yMin >= outer.yMin && box.yMax <= outer.yMax, $"{name} leaves the card");
        var gap = 14f * scale;
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                // "SoundLabel" and "SoundSwitch" would both reduce to "Sound" and be skipped. The
                // StartsWith tests also exempt a pair where one name begins with the other, so a
                // new part's name decides whether its spacing is checked.
                var (a, b) = (parts[i], parts[j]);
                // A switch row's label and its switch share the row on purpose.
                if (a.Name.Replace("Label", "") == b.Name.Replace("Label", "").Replace("Switch", "") || a.Name.StartsWith(b.Name.Replace("Switch", "")) || b.Name.StartsWith(a.Name.Replace("Switch", ""))) continue;
                // Clearance on one axis is enough: with a 14 px gap, a part ending at y 100 and
                // one starting at 114 pass, whatever their x ranges.
                var apart = a.Box.xMin >= b.Box.xMax + gap || b.Box.xMin >= a.Box.xMax + gap || a.Box.yMin >= b.Box.yMax + gap || b.Box.yMin >= a.Box.yMax + gap;
                Assert.True(apart, $"{a.Name} {a.Box} and {b.Name} {b.Box} are closer than {gap:0} px");
            }
        // The notice is read at a glance: no smaller than the switches' own small print.
        Assert.True(card.Child("PrivacyNotice")!.GetComponent<Text>()!.fontSize >= 36);
    }

    [Fact]
    public void The_result_cards_hold_no_wide_gap()
    {
        using var rig = new BoardRig();
        var screens = rig.Ctx.Screens;
        foreach (var panel in new[] { screens.completePanel!, screens.failPanel! })
        {
            var card = panel.transform.Child("Card")!;
            var subtitle = Screen(card.Child("Subtitle")!);
            var button = Screen(card.children.First(c => c.gameObject.name.EndsWith("Button")));
            // The lower bound forbids overlap; the upper one allows about 115 px on a 1920-high
            // screen.
            Assert.InRange(button.yMin - subtitle.yMax, 0f, 0.06f * rig.World.ScreenHeight);
        }
    }

    [Theory]
    [InlineData(0f, "The block got through. Give it another go.")]
    [InlineData(0.02f, "The block got through. Give it another go.")]
    [InlineData(0.5f, "Good progress! Give it another go.")]
    [InlineData(0.9f, "So close! Give it another go.")]
    public void The_fail_card_says_how_close_it_came(float cleared, string says) =>
        Assert.Equal(says, UIManager.FailMessage(cleared));

    [Fact]
    public void A_level_lost_with_nothing_cleared_is_not_called_close()
    {
        using var assets = new TestAssets(("fast.json", TestAssets.Level(new[] { "0:1 0:1", "0:1 0:1" }, new[] { "0:2 0:2" }, speed: 3f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        // RunUntil returns false when the 30 s run out, so a level that is never lost stops the
        // test here.
        Assert.True(rig.RunUntil(() => GameManager.GameState == GameState.Fail, 30f));
        rig.Step();
        Assert.Equal("The block got through. Give it another go.", rig.Ctx.Screens.failSubtitle!.text);
    }
}
