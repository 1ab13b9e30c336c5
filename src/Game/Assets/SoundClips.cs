using System.Text.Json;

namespace Game.Assets;

/// <summary>
/// Short effects made from a few parameters at load time, so the repository carries no binary clips for them.
/// A tone sweeps linearly from "from" to "to" Hz (or steps through "notes"); noise is low-passed with a cutoff
/// sweeping from "from" to "to". The envelope rises over "attack" and decays with time constant "decay".
/// </summary>
public sealed record SynthParameters(
    string Wave, float From, float To, float[] Notes, float Duration, float Attack, float Decay, float Gain, int Seed)
{
    public const int SampleRate = 22050;

    /// <summary>Start of this layer within a mixed clip, in seconds (see <see cref="RenderLayers"/>).</summary>
    public float Delay { get; init; }

    /// <summary>Loudest sample a mixed clip may reach; layers that add up louder are scaled down to it.</summary>
    public const float MixPeak = 0.95f;

    public static readonly string[] Waves = { "sine", "triangle", "square", "saw", "noise" };

    public AudioClip Render(string name)
    {
        var samples = new float[Math.Max(1, (int)(Duration * SampleRate))];
        RenderInto(samples, 0);
        return new AudioClip { name = name, samples = samples, frequency = SampleRate, channels = 1 };
    }

    /// <summary>
    /// Mixes several layers into one clip, each starting at its <see cref="Delay"/>. A mix that would clip is
    /// scaled down as a whole, so layering never distorts.
    /// </summary>
    public static AudioClip RenderLayers(IReadOnlyList<SynthParameters> layers, string name)
    {
        var length = 0;
        foreach (var l in layers) length = Math.Max(length, (int)(l.Delay * SampleRate) + Math.Max(1, (int)(l.Duration * SampleRate)));
        var samples = new float[Math.Max(1, length)];
        foreach (var l in layers) l.RenderInto(samples, (int)(l.Delay * SampleRate));
        var peak = 0f;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        if (peak > MixPeak)
        {
            var scale = MixPeak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return new AudioClip { name = name, samples = samples, frequency = SampleRate, channels = 1 };
    }

    private void RenderInto(float[] samples, int offset)
    {
        var count = Math.Max(1, (int)(Duration * SampleRate));
        var noteLength = Notes.Length > 0 ? Duration / Notes.Length : Duration;
        var rng = new System.Random(Seed);
        double phase = 0;
        float low = 0;
        var fadeOut = Math.Min(count, SampleRate / 200); // 5 ms, avoids a click at the end
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            float freq;
            float sinceNote;
            if (Notes.Length > 0)
            {
                var n = Math.Min(Notes.Length - 1, (int)(t / noteLength));
                freq = Notes[n];
                sinceNote = t - n * noteLength;
            }
            else
            {
                freq = From + (To - From) * (t / Duration);
                sinceNote = t;
            }
            float osc;
            if (Wave == "noise")
            {
                var white = (float)(rng.NextDouble() * 2 - 1);
                var alpha = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(20f, freq) / SampleRate);
                low += alpha * (white - low);
                osc = low * 2f;
            }
            else
            {
                phase += freq / SampleRate;
                var p = (float)(phase - Math.Floor(phase));
                osc = Wave switch
                {
                    "triangle" => 1f - 4f * MathF.Abs(p - 0.5f),
                    "square" => p < 0.5f ? 0.6f : -0.6f,
                    "saw" => (2f * p - 1f) * 0.7f,
                    _ => MathF.Sin(2f * MathF.PI * p),
                };
            }
            var env = (Attack > 0 ? Math.Min(1f, sinceNote / Attack) : 1f) * (Decay > 0 ? MathF.Exp(-sinceNote / Decay) : 1f);
            if (i >= count - fadeOut) env *= (count - i) / (float)fadeOut;
            samples[offset + i] += Math.Clamp(Gain * osc * env, -1f, 1f);
        }
    }

    /// <summary>Reads a "synth" object; null (with problems added) when it is malformed.</summary>
    public static SynthParameters? Read(JsonElement element, string file, string path, ProblemList problems)
    {
        var o = ObjectReader.Open(element, file, path, problems);
        if (o == null) return null;
        var before = problems.Count;
        var wave = o.String("wave", required: false) ?? "sine";
        if (Array.IndexOf(Waves, wave) < 0) o.Problem("wave", $"must be one of {string.Join(", ", Waves)}, found \"{wave}\"");
        var notes = new List<float>();
        if (o.TryGet("notes", out var notesElement))
        {
            if (notesElement.ValueKind != JsonValueKind.Array) o.Problem("notes", "must be an array of frequencies");
            else
            {
                foreach (var n in notesElement.EnumerateArray())
                {
                    if (n.ValueKind == JsonValueKind.Number && n.GetSingle() > 0) notes.Add(n.GetSingle());
                    else o.Problem("notes", "every note must be a positive frequency in Hz");
                }
            }
        }
        var from = o.Number("from", notes.Count > 0 ? 440f : null);
        var to = o.Number("to", from ?? 440f);
        var duration = o.Number("duration", null);
        var attack = o.Number("attack", 0.005f);
        var decay = o.Number("decay", 0f);
        var gain = o.Number("gain", 0.8f);
        var seed = o.Integer("seed", 1);
        var delay = o.Number("delay", 0f);
        o.ReportUnknownKeys();
        if (delay is < 0 or > 10) o.Problem("delay", "must be between 0 and 10 seconds");
        if (duration is <= 0 or > 10) o.Problem("duration", "must be between 0 and 10 seconds");
        if (from is <= 0) o.Problem("from", "must be a positive frequency in Hz");
        if (to is <= 0) o.Problem("to", "must be a positive frequency in Hz");
        if (attack < 0) o.Problem("attack", "must not be negative");
        if (decay < 0) o.Problem("decay", "must not be negative");
        if (gain is < 0 or > 1) o.Problem("gain", "must be between 0 and 1");
        if (problems.Count > before) return null;
        return new SynthParameters(wave, from!.Value, to!.Value, notes.ToArray(), duration!.Value, attack!.Value, decay!.Value, gain!.Value, seed!.Value)
        {
            Delay = delay!.Value,
        };
    }
}
