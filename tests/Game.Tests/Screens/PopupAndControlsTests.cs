/*
 * Checks the tutorial popup, the sliding switch, the button press animation and the settings panel
 * on a small screens rig instead of the whole game. Most tests set a control's state directly, run
 * the host for a little longer than the animation needs, and compare the result with a tolerance.
 * Settings live in shared services and statics, so tests read or set the starting value first, and
 * some clear the recorded haptics before the action they measure.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Screens;

public class PopupTests
{
    /// <summary>
    /// Header, description and sprite are all filled in, so the test can follow each of them into
    /// its own place on the popup.
    /// </summary>
    private static LevelData WithTutorial(string header) =>
        new() { TutorialData = new TutorialData { Header = header, Description = "Tap a shooter to send it to a turret.", Sprite = new Sprite() } };

    [Fact]
    public void Tutorial_popup_holds_taps_until_closed_and_ignores_levels_without_one()
    {
        using var rig = new ScreensRig();
        var popup = rig.Ui.PopupManager;
        var group = rig.Ui.TutorialPopup;

        // A level without tutorial data comes first, to show that the popup stays shut when
        // nothing was open before.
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
        // Taps are released and the group stops taking input at the press itself, before any frame
        // runs; only the fade to zero needs the time below.
        Assert.False(ShooterBehaviour.ClickDisabledPopup);
        Assert.False(group.interactable || group.blocksRaycasts);
        rig.Host.Run(0.21f);
        Assert.Equal(0f, group.alpha, 1e-3f);
    }
}

public class SwitchAndButtonTests
{
    [Fact]
    public void Switch_slides_its_handle_on_real_time_and_a_second_flip_starts_from_where_it_is()
    {
        using var rig = new ScreensRig();
        var world = rig.Host.World;
        var switchObject = new GameObject("Switch", world);
        switchObject.AddComponent<RectTransform>();
        var toggle = switchObject.AddComponent<Toggle>();
        var handleObject = new GameObject("Handle", world);
        handleObject.transform.SetParent(switchObject.transform, false);
        var handle = handleObject.AddComponent<RectTransform>();
        // This is the handle's off place. Switching on takes it to 48, so the two ends are not
        // mirror images around zero.
        handle.anchoredPosition = new Vector2(-40, 0);
        var fresh = switchObject.AddComponent<Game.Src.Framework.UI.SwitchToggle>();
        fresh._toggle = toggle;
        fresh._handleRectTransform = handle;
        fresh._backgroundImage = switchObject.AddComponent<Image>();
        fresh._activeImage = new Sprite { name = "on" };
        fresh._disabledImage = new Sprite { name = "off" };
        var raised = 0;
        // Counts changes of state. Initialize must not raise the event, so the count is still zero
        // after it.
        fresh.StateChanged += _ => raised++;

        fresh.Initialize(false);
        Assert.Equal(new Vector2(-40, 0), handle.anchoredPosition);
        Assert.Same(fresh._disabledImage, fresh._backgroundImage!.sprite);
        Assert.Equal(0, raised);

        // With game time stopped, the handle can reach its end only if the slide runs on real
        // time, as it must on a settings panel that pauses the game.
        Time.timeScale = 0f;
        toggle.isOn = true;
        Assert.Same(fresh._activeImage, fresh._backgroundImage.sprite);
        rig.Host.Run(0.26f);
        Assert.Equal(48f, handle.anchoredPosition.X, 1e-3f);
        Assert.Equal(0f, handle.anchoredPosition.Y, 1e-3f);

        toggle.isOn = false;
        // Stops partway through the slide back, so that the next flip begins with the handle
        // between its two ends.
        rig.Host.Run(0.1f);
        var midway = handle.anchoredPosition.X;
        toggle.isOn = true;
        rig.Host.Run(0.02f);
        // A slide that started over from -40 would fall below this range; one that goes on from
        // midway can only move right. The margin of 1 allows for small differences.
        Assert.InRange(handle.anchoredPosition.X, midway - 1f, 48f);
        rig.Host.Run(0.25f);
        Assert.Equal(48f, handle.anchoredPosition.X, 1e-3f);
        // On, off and on again make three changes, including the flip that cut the second slide
        // short.
        Assert.Equal(3, raised);
    }

    /// <summary>
    /// The third row has no Button at all, so its interactable value goes unused and the press
    /// still animates. In the second row the Button refuses input, so the scale stays at 1
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Button_press_animation_follows_only_the_buttons_own_flag(bool hasButton, bool interactable, bool animates)
    {
        using var rig = new ScreensRig();
        var go = new GameObject("Pressable", rig.Host.World);
        go.AddComponent<RectTransform>();
        if (hasButton) go.AddComponent<Button>().interactable = interactable;
        var tweener = go.AddComponent<ButtonTweener>();
        tweener.Reset();
        // A group around it that refuses input must not matter.
        go.AddComponent<CanvasGroup>().interactable = false;
        Time.timeScale = 0f;

        tweener.OnPointerDown(new PointerEventData());
        // Time for the press to shrink the object to 0.9; the 0.26 seconds after release bring it
        // back to 1.
        rig.Host.Run(0.16f);
        Assert.Equal(animates ? 0.9f : 1f, go.transform.localScale.X, 1e-3f);
        tweener.OnPointerUp(new PointerEventData());
        rig.Host.Run(0.26f);
        Assert.Equal(1f, go.transform.localScale.X, 1e-2f);
    }
}

public class SettingsPanelTests
{
    /// <summary>
    /// The last column is the setting at the moment of the haptic. It is true in both rows:
    /// switching off has to be felt before the change and switching on after it, or the vibration
    /// would be requested while disabled.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, true)] // switching off: felt once, by the switch, before the change
    [InlineData(false, true, 1, true)] // switching on: felt once, after the change
    public void Vibration_switch_is_felt_once_with_the_setting_on(bool from, bool to, int haptics, bool settingAtHaptic)
    {
        using var rig = new ScreensRig();
        VibrationManager.instance.SetVibration(from);
        rig.Host.Step(); // first frame: the panel listens to its switches and sets them from the settings
        Assert.Equal(from, rig.Ui.SettingsPanel._vibrationSettingsButton!._toggle!.isOn);
        // Drops whatever the setup and first frame requested, so the count below belongs to the
        // flip alone.
        rig.Haptics.Clear();

        rig.Ui.SettingsPanel._vibrationSettingsButton._toggle.isOn = to;

        Assert.Equal(to, VibrationManager.instance.IsEnabled);
        Assert.Equal(haptics, rig.Haptics.Played.Count);
        // The service's switch follows the game's setting, so what it saw at each request is the setting then.
        Assert.All(rig.Haptics.Requests, r => Assert.Equal(settingAtHaptic, r.Enabled));
    }

    [Fact]
    public void Switches_start_from_the_stored_settings_and_sound_follows_its_switch()
    {
        using var rig = new ScreensRig();
        rig.Host.Step(); // first frame: the panel initialises its switches
        var sound = rig.Ui.SettingsPanel._audioSettingsButton!;
        Assert.Equal(Game.Features.AudioSystem._Src.AudioService.instance.IsEnabled, sound._toggle!.isOn);

        // Flips from whatever the stored value is, so the check works with sound on or off at the
        // start.
        sound._toggle.isOn = !sound._toggle.isOn;
        Assert.Equal(sound._toggle.isOn, Game.Features.AudioSystem._Src.AudioService.instance.IsEnabled);
    }

    [Fact]
    public void Privacy_entries_open_the_address_and_the_consent_flow()
    {
        using var rig = new ScreensRig();
        string? opened = null;
        // Takes the place of the real opener, so the press records the address and no browser
        // starts.
        rig.Host.World.App.UrlOpener = url =>
        {
            opened = url;
            return System.Threading.Tasks.Task.FromResult(true);
        };
        rig.Ui.SettingsPanel._privacyPolicyLink = "https://example.org/privacy";

        ScreensRig.FindButton(rig.Ui.SettingsGroup, "PrivacyPolicyButton").Press();
        ScreensRig.FindButton(rig.Ui.SettingsGroup, "PrivacyChoicesButton").Press();

        Assert.Equal("https://example.org/privacy", opened);
        // The cast goes through object so that it compiles whatever static type the rig gives its
        // ads service; at run time it must be an InertService, which counts the consent flows
        // asked for.
        Assert.Equal(1, ((InertService)(object)rig.Ads).ConsentFlows);
    }
}

public class SymbolsSwitchTests
{
    [Fact]
    public void Symbols_switch_is_off_by_default_and_turns_the_symbols_on_with_a_haptic()
    {
        using var rig = new ScreensRig();
        rig.Host.Step();
        var symbols = rig.Ui.SettingsPanel._symbolsSettingsButton!;
        Assert.False(symbols._toggle!.isOn);
        Assert.False(Game.Accessibility.ColorSymbolsSetting.Enabled);
        rig.Haptics.Played.Clear();

        symbols._toggle.isOn = true;

        Assert.True(Game.Accessibility.ColorSymbolsSetting.Enabled);
        // The fallback is 0, so reading 1 proves that the switch wrote the setting and did not
        // just change the value in memory.
        Assert.Equal(1, PlayerPrefs.GetInt(Game.Accessibility.ColorSymbolsSetting.Key, 0));
        Assert.Single(rig.Haptics.Played);
    }

    [Fact]
    public void Symbols_setting_survives_a_fresh_world()
    {
        // The random part of the name keeps runs apart, so no setting left by an earlier run can
        // make this one pass.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chroma-symbols-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            // The first world is disposed before the second one opens on the same folder, so the
            // value can reach the second only through what was stored there.
            using (new HeadlessHost(new WorldOptions { DataDirectory = dir }))
                Game.Accessibility.ColorSymbolsSetting.Set(true);
            using (new HeadlessHost(new WorldOptions { DataDirectory = dir }))
            {
                Assert.False(Game.Accessibility.ColorSymbolsSetting.Enabled); // a fresh world starts with the switch unread
                Assert.True(Game.Accessibility.ColorSymbolsSetting.Load());
                Assert.True(Game.Accessibility.ColorSymbolsSetting.Enabled);
            }
        }
        finally
        {
            // The folder may not exist if the first host failed to start, and deleting it then
            // would hide the real failure behind another exception.
            if (System.IO.Directory.Exists(dir)) System.IO.Directory.Delete(dir, true);
        }
    }
}
