/*
 * Builds a SwitchToggle and a ButtonTweener on bare objects in the rig's world and reads handle
 * position and scale after runs of known length. Both tests set timeScale to 0 before the first
 * animation, so a tween tied to game time would stand still and fail. The rig lends its host and
 * world; its own screens are not looked at.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Screens;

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
        handle.anchoredPosition = new Vector2(-40, 0);
        var fresh = switchObject.AddComponent<Game.Src.Framework.UI.SwitchToggle>();
        // Filled before Initialize, which already needs the image and sprites to show the starting
        // state.
        fresh._toggle = toggle;
        fresh._handleRectTransform = handle;
        fresh._backgroundImage = switchObject.AddComponent<Image>();
        fresh._activeImage = new Sprite { name = "on" };
        fresh._disabledImage = new Sprite { name = "off" };
        var raised = 0;
        fresh.StateChanged += _ => raised++;

        fresh.Initialize(false);
        Assert.Equal(new Vector2(-40, 0), handle.anchoredPosition);
        Assert.Same(fresh._disabledImage, fresh._backgroundImage!.sprite);
        // Setting the starting state raises no event, so the 3 counted at the end are exactly the
        // three flips below.
        Assert.Equal(0, raised);

        Time.timeScale = 0f;
        toggle.isOn = true;
        Assert.Same(fresh._activeImage, fresh._backgroundImage.sprite);
        rig.Host.Run(0.26f);
        // From -40 to 48 the handle travels 88 units, and does so within 0.26 s of real time.
        Assert.Equal(48f, handle.anchoredPosition.X, 1e-3f);
        Assert.Equal(0f, handle.anchoredPosition.Y, 1e-3f);

        toggle.isOn = false;
        rig.Host.Run(0.1f);
        var midway = handle.anchoredPosition.X;
        toggle.isOn = true;
        rig.Host.Run(0.02f);
        // The lower bound, one unit under midway, catches a handle that jumps back before sliding
        // on.
        Assert.InRange(handle.anchoredPosition.X, midway - 1f, 48f);
        rig.Host.Run(0.25f);
        Assert.Equal(48f, handle.anchoredPosition.X, 1e-3f);
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Button_press_animation_follows_only_the_buttons_own_flag(bool hasButton, bool interactable, bool animates)
    {
        using var rig = new ScreensRig();
        var go = new GameObject("Pressable", rig.Host.World);
        go.AddComponent<RectTransform>();
        // Three cases: an interactable Button shrinks to 0.9, one that is not stays at 1, and an
        // object with no Button shrinks as well.
        if (hasButton) go.AddComponent<Button>().interactable = interactable;
        var tweener = go.AddComponent<ButtonTweener>();
        tweener.Reset();
        // A group around it that refuses input must not matter.
        go.AddComponent<CanvasGroup>().interactable = false;
        Time.timeScale = 0f;

        tweener.OnPointerDown(new PointerEventData());
        rig.Host.Run(0.16f);
        Assert.Equal(animates ? 0.9f : 1f, go.transform.localScale.X, 1e-3f);
        tweener.OnPointerUp(new PointerEventData());
        rig.Host.Run(0.26f);
        // The release must end at 1 in each case, also where the press changed nothing.
        Assert.Equal(1f, go.transform.localScale.X, 1e-2f);
    }
}
