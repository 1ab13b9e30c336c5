/*
 * Checks the tutorial popup through a ScreensRig: loading a level with tutorial data fills the
 * card, fades it in and sets ShooterBehaviour.ClickDisabledPopup, and pressing GotItButton undoes
 * that. Flags are asserted right after each call, before a frame runs, while alpha is asserted
 * only after the host has advanced, because the fade needs frames to progress.
 */
using Engine;
using Xunit;

namespace Game.Tests.Screens;

public class PopupTests
{
    private static LevelData WithTutorial(string header) =>
        new() { TutorialData = new TutorialData { Header = header, Description = "Tap a shooter to send it to a turret.", Sprite = new Sprite() } };

    [Fact]
    public void Tutorial_popup_holds_taps_until_closed_and_ignores_levels_without_one()
    {
        using var rig = new ScreensRig();
        var popup = rig.Ui.PopupManager;
        var group = rig.Ui.TutorialPopup;

        popup.OnLevelLoaded(new LevelData());
        Assert.False(ShooterBehaviour.ClickDisabledPopup);
        Assert.False(group.blocksRaycasts);

        var level = WithTutorial("How to play");
        popup.OnLevelLoaded(level);
        Assert.True(ShooterBehaviour.ClickDisabledPopup);
        Assert.Equal("How to play", popup.header!.text);
        Assert.Equal(level.TutorialData!.Description, popup.description!.text);
        Assert.Same(level.TutorialData.Sprite, popup.image!.sprite);
        rig.Host.Run(0.3f);
        Assert.Equal(1f, group.alpha, 1e-3f);
        Assert.True(group.interactable && group.blocksRaycasts);

        // A level without a tutorial leaves an open popup exactly as it is.
        popup.OnLevelLoaded(new LevelData());
        Assert.True(ShooterBehaviour.ClickDisabledPopup);
        Assert.Equal("How to play", popup.header.text);

        ScreensRig.FindButton(group, "GotItButton").Press();
        Assert.False(ShooterBehaviour.ClickDisabledPopup);
        Assert.False(group.interactable || group.blocksRaycasts);
        // The flags above drop at once; 0.21 s just covers the 0.2 s fade, so a longer fade would
        // fail here.
        rig.Host.Run(0.21f);
        Assert.Equal(0f, group.alpha, 1e-3f);
    }

    [Fact]
    public void Got_it_fades_the_popup_out_over_0_2_s_of_game_time()
    {
        using var rig = new ScreensRig();
        var group = rig.Ui.TutorialPopup;
        rig.Ui.PopupManager.OnLevelLoaded(WithTutorial("How to play"));
        rig.Host.Run(0.3f);
        ScreensRig.FindButton(group, "GotItButton").Press();
        // Measured in game time, so the frozen second below adds nothing to the elapsed fade.
        var from = Time.time;

        // Game time stopped (as under the settings panel): the fade waits.
        rig.Host.Step();
        Time.timeScale = 0f;
        var frozenAt = group.alpha;
        rig.Host.Run(1f);
        // Compared without a tolerance: no frame of the frozen second may move the alpha.
        Assert.Equal(frozenAt, group.alpha);
        Time.timeScale = 1f;

        while (Time.time - from < 0.17f) rig.Host.Step();
        // At about 0.17 s the fade must still be under way, which rules out a jump straight to
        // zero.
        Assert.InRange(group.alpha, 0.001f, 0.999f);
        while (Time.time - from < 0.2f + 1e-4f) rig.Host.Step();
        Assert.Equal(0f, group.alpha, 1e-3f);
    }
}
