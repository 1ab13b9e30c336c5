using System;
using System.Collections.Generic;
using Engine;
using Game.Features.AudioSystem._Src;
using Services;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>What a press is heard and felt as, and in which order, on the screens' buttons and switches.</summary>
public class FeedbackOrderTests
{
    /// <summary>Effects heard and haptics felt, on one line in the order they came.</summary>
    private sealed class Timeline : IAudioOutput, IHapticsService
    {
        public readonly List<string> Events = new();
        private int _next = 1;

        public bool Enabled { get; set; } = true;

        public void Play(HapticPattern pattern)
        {
            if (Enabled) Events.Add("felt " + pattern);
        }

        public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus)
        {
            if (bus == AudioBus.Effects) Events.Add("heard");
            return _next++;
        }

        public void Stop(int handle) { }
    }

    public static TheoryData<string, bool, bool, string[]> Presses => new()
    {
        // The result screen's button: the haptic, then the tap.
        { "Continue", true, true, new[] { "felt Selection", "heard" } },
        // The panel's buttons: the tap, then the haptic; the consent flow is neither heard nor felt.
        { "RestartButton", true, true, new[] { "heard", "felt Selection" } },
        { "PrivacyPolicyButton", true, true, new[] { "heard", "felt Selection" } },
        { "PrivacyChoicesButton", true, true, Array.Empty<string>() },
        // A switch is felt as it flips, before its setting changes; the sound switch's tap follows the new setting.
        { "SoundSwitch", true, true, new[] { "felt Selection" } },
        { "SoundSwitch", false, true, new[] { "felt Selection", "heard" } },
        // The vibration switch: felt before the change when it turns off, after it when it turns on.
        { "VibrationSwitch", true, true, new[] { "felt Selection", "heard" } },
        { "VibrationSwitch", true, false, new[] { "heard", "felt Selection" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_press_is_heard_and_felt_in_its_order(string control, bool soundOn, bool vibrationOn, string[] expected)
    {
        var timeline = new Timeline();
        using var rig = new SceneRig(services: TestServices.RecordingWithInertAds(timeline));
        AudioOutput.For(rig.World).Output = timeline;
        AudioService.instance.Set(soundOn);
        VibrationManager.instance.SetVibration(vibrationOn);
        // The switches show the settings as they now are.
        foreach (var o in rig.World.Objects) o.GetComponent<SettingsPanel>()?.InitializeSettings();
        rig.Host.Run(1f);

        if (control == "Continue")
        {
            GameManager.Request(GameState.Complete);
            rig.Host.Run(0.5f);
        }
        else
        {
            rig.Ctx.Screens.OpenSettings();
            rig.Host.Run(0.5f);
        }
        timeline.Events.Clear();

        if (control == "Continue") rig.Ctx.ContinueButton!.Press();
        else if (control.EndsWith("Switch", StringComparison.Ordinal))
        {
            var toggle = ScreensRig.Find(rig.Ctx.Settings.transform, control).GetComponent<Toggle>()!;
            toggle.isOn = !toggle.isOn;
        }
        else ScreensRig.FindButton(rig.Ctx.Settings, control).Press();

        Assert.Equal(expected, timeline.Events);
    }
}
