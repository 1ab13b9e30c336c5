using System;

namespace Engine;

/// <summary>The output a world's sources play through, and its master volume. Null output until a host sets one.</summary>
public sealed class AudioOutput
{
    private IAudioOutput _output = new NullAudioOutput();

    private float _musicGain = 1f;

    public IAudioOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? new NullAudioOutput();
            _output.SetBusGain(AudioBus.Music, _musicGain);
        }
    }

    /// <summary>The music bus's gain (1 normal, lower while ducked); eased by outputs that mix.</summary>
    public float MusicGain
    {
        get => _musicGain;
        set
        {
            _musicGain = Math.Clamp(value, 0f, 1f);
            _output.SetBusGain(AudioBus.Music, _musicGain);
        }
    }

    /// <summary>Multiplies every volume given to the output (0 silences the game).</summary>
    public float MasterVolume { get; set; } = 1f;

    public static AudioOutput For(World world) => PerWorld<AudioOutput>.Of(world);

    /// <summary>The running world's audio output.</summary>
    public static AudioOutput Current => For(World.CurrentOrThrow);
}
