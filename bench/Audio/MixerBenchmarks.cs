using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Audio;

/// <summary>Cost of one device buffer (1024 stereo frames at 44.1 kHz, 23 ms of sound) mixed on the device's thread.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Frames = 1024;

    [Params(1, 12)]
    public int Effects;

    private AudioMixer _mixer = null!;
    private AudioClip _effect = null!;
    private readonly float[] _buffer = new float[Frames * 2];

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(44100, 2);
        _effect = AudioClip.Tone("Pop", 440f, 10f, 0.6f, 22050);
        // Music under the effects, as in play; every voice long enough to sound throughout the measurement.
        _mixer.Play(AudioClip.Tone("Music", 110f, 10f, 0.3f, 22050), 0.3f, 1f, true, AudioBus.Music);
        for (var i = 0; i < Effects; i++) _mixer.Play(_effect, 0.6f, 1f + i * 0.01f, true, AudioBus.Effects);
    }

    [Benchmark]
    public float RenderBuffer()
    {
        _mixer.Render(_buffer);
        return _buffer[Frames];
    }
}
