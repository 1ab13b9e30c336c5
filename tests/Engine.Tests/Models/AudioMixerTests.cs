using System;
using Xunit;

namespace Engine.Tests.Models;

public class AudioMixerTests
{
    private const int Rate = 8000;

    // A pop-like clip: a fast rise to 0.7 and an exponential fall, the loudest effect the game has.
    private static AudioClip Pop(float seconds = 0.2f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = 0.7f * MathF.Min(1f, i / 8f) * MathF.Exp(-i / (0.05f * Rate)) * MathF.Sin(2 * MathF.PI * 400 * i / Rate);
        return AudioClip.Create("Pop", s, 1, Rate);
    }

    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate) * mixer.Channels];
        // Small device-sized pieces, as the sound device asks for them.
        for (var at = 0; at < buffer.Length; at += 64) mixer.Render(buffer.AsSpan(at, Math.Min(64, buffer.Length - at)));
        return buffer;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public void An_effect_started_after_others_have_ended_makes_nothing_on_the_games_thread()
    {
        var pop = Pop(0.05f);
        var mixer = new AudioMixer(Rate, 1);
        // A few at once, as a busy frame plays them, then long enough for all of them to end and one to be stopped.
        for (var i = 0; i < 4; i++) mixer.Play(pop, 1f, 1f, false, AudioBus.Effects);
        var stopped = mixer.Play(pop, 1f, 1f, false, AudioBus.Effects);
        mixer.Stop(stopped);
        Render(mixer, 0.1f);
        Assert.Equal(0, mixer.VoiceCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) mixer.Play(pop, 1f, 1f, false, AudioBus.Effects);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // The voices started again sound from their beginning.
        var again = Render(mixer, 0.01f);
        Assert.Equal(4, mixer.VoiceCount);
        Assert.True(Peak(again) > 0.1f, $"peak {Peak(again)}");
    }

    [Fact]
    public void A_burst_of_effects_is_loud_but_held_under_the_ceiling_and_a_single_effect_passes_untouched()
    {
        var pop = Pop();
        // Twenty pops in step, one every cycle of their tone: unlimited they would sum to many times full scale.
        var burst = new AudioMixer(Rate, 1);
        var out1 = new float[(int)(0.3f * Rate)];
        for (var i = 0; i < 20; i++)
        {
            burst.Play(pop, 1f, 1f, false, AudioBus.Effects);
            burst.Render(out1.AsSpan(i * 20, 20));
        }
        burst.Render(out1.AsSpan(400));
        Assert.True(Peak(out1) <= AudioMixer.EffectsCeiling + 1e-5f, $"burst peaks at {Peak(out1)}");
        Assert.True(Peak(out1) > 0.6f, $"burst is only {Peak(out1)} loud");

        // One quiet effect below the knee comes out sample for sample as it went in.
        var single = new AudioMixer(Rate, 1);
        single.Play(pop, 0.5f, 1f, false, AudioBus.Effects);
        var out2 = Render(single, 0.25f);
        for (var i = 0; i < pop.samples.Length; i++) Assert.Equal(pop.samples[i] * 0.5f, out2[i], 5);
        Assert.Equal(0f, Peak(out2.AsSpan(pop.samples.Length)));
        Assert.Equal(0, single.VoiceCount);
    }

    [Fact]
    public void Music_loops_without_a_gap_ducks_smoothly_and_waits_through_a_hold()
    {
        var tone = AudioClip.Tone("Music", 100f, 0.5f, 0.5f, Rate);
        var mixer = new AudioMixer(Rate, 2);
        mixer.Play(tone, 1f, 1f, true, AudioBus.Music);
        var looped = Render(mixer, 1.2f);
        Assert.True(Peak(looped.AsSpan((int)(1.0f * Rate) * 2, 400)) > 0.45f, "the loop stopped after one pass");

        mixer.SetBusGain(AudioBus.Music, 0.3f);
        var ducking = Render(mixer, 0.5f);
        Assert.InRange(Peak(ducking.AsSpan(ducking.Length / 2)), 0.13f, 0.16f);
        // The change is eased: no step between two samples is larger than the tone's own.
        for (var i = 2; i < ducking.Length; i += 2) Assert.True(MathF.Abs(ducking[i] - ducking[i - 2]) < 0.05f);

        mixer.Hold = true;
        mixer.Play(Pop(), 1f, 1f, false, AudioBus.Effects); // asked for under the hold: never heard
        var held = Render(mixer, 0.5f);
        Assert.Equal(0f, Peak(held.AsSpan(held.Length / 4)));
        mixer.Hold = false;
        var after = Render(mixer, 0.3f);
        Assert.InRange(Peak(after.AsSpan(after.Length / 2)), 0.13f, 0.16f);
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void Pitch_shortens_a_voice_and_stop_silences_it()
    {
        var mixer = new AudioMixer(Rate, 1);
        var clip = AudioClip.Tone("Beep", 200f, 1f, 0.3f, Rate);
        mixer.Play(clip, 1f, 2f, false, AudioBus.Effects);
        var played = Render(mixer, 0.6f);
        Assert.True(Peak(played.AsSpan(0, (int)(0.45f * Rate))) > 0.25f);
        Assert.Equal(0f, Peak(played.AsSpan((int)(0.51f * Rate))));

        var h = mixer.Play(clip, 1f, 1f, true, AudioBus.Effects);
        Render(mixer, 0.1f);
        mixer.Stop(h);
        Assert.Equal(0f, Peak(Render(mixer, 0.1f)));
        Assert.Equal(0, mixer.VoiceCount);
    }
}
