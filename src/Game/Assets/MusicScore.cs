/*
 * Turns a JSON description of looping music into a mono clip of samples. ReadAndRender first looks
 * for the same score text in a shared cache; otherwise Read checks the JSON and builds a score,
 * and Render mixes it. Read hands each part to ReadPart, which parses note tokens through
 * TryParseNote and TryFrequency. Render walks each part's notes across the loop and has RenderNote
 * add every frequency into one buffer. Problems gather in the caller's ProblemList, and a score
 * with any problem is neither rendered nor cached.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Game.Assets;

/// <summary>
/// A looping piece written as parts of notes, rendered into one clip at load time. Every part repeats until the
/// loop's length; a note still sounding at the end of the loop carries on from its start, so the loop has no seam.
/// </summary>
public sealed class MusicScore
{
    /// <summary>
    /// Attack, Decay and Release are in seconds, and zero switches that stage of the envelope off.
    /// Notes must hold at least one entry, because Render indexes it before anything else; ReadPart
    /// refuses an empty list.
    /// </summary>
    public sealed record Part(string Wave, float Gain, float Attack, float Decay, float Release, Note[] Notes, float Beats);

    /// <summary>One step of a part: frequencies sounding together (none for a rest) and a length in beats.</summary>
    public sealed record Note(float[] Frequencies, float Beats);

    /// <summary>
    /// Names ReadPart accepts. RenderNote's switch has an arm for each but "sine", which is its
    /// default, so a name added only here would sound as a sine.
    /// </summary>
    private static readonly string[] Waves = { "sine", "triangle", "square", "saw" };

    // The same score text renders the same clip; loading the assets again (tests, live reload) reuses it.
    private static readonly ConcurrentDictionary<string, AudioClip> Rendered = new(StringComparer.Ordinal);

    public float Tempo { get; }
    public float Beats { get; }
    public IReadOnlyList<Part> Parts { get; }

    /// <summary>
    /// Stores the values unchecked. Tempo must be above zero, since lengths are divided by it; Read
    /// enforces 20 to 300.
    /// </summary>
    public MusicScore(float tempo, float beats, IReadOnlyList<Part> parts)
    {
        Tempo = tempo;
        Beats = beats;
        Parts = parts;
    }

    /// <summary>
    /// Length of one loop: 8 beats at tempo 120 last 8 * 60 / 120 = 4 seconds.
    /// </summary>
    public float Seconds => Beats * 60f / Tempo;

    public AudioClip Render(string name)
    {
        var rate = SynthParameters.SampleRate;
        // At least one sample, so the wrap-around in RenderNote never takes a remainder by zero.
        // Four seconds at 22050 Hz give 88200 samples.
        var length = Math.Max(1, (int)MathF.Round(Seconds * rate));
        var samples = new float[length];
        var secondsPerBeat = 60f / Tempo;
        foreach (var part in Parts)
        {
            var beat = 0f;
            var n = 0;
            // The small tolerance absorbs rounding in the summed beats; without it a sum landing
            // just under the loop's length would start one more, nearly empty note.
            while (beat < Beats - 1e-4f)
            {
                var note = part.Notes[n];
                n = (n + 1) % part.Notes.Length;
                var start = (int)MathF.Round(beat * secondsPerBeat * rate);
                // A note crossing the loop's end is held only up to it: in an 8-beat loop of
                // 3-beat notes, starts fall at 0, 3 and 6, and the last is held for 2 beats. Its
                // release still runs on past the end.
                var held = Math.Min(note.Beats, Beats - beat) * secondsPerBeat;
                foreach (var f in note.Frequencies) RenderNote(samples, start, held, f, part, rate);
                beat += note.Beats;
            }
        }
        var peak = 0f;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        // Notes, chords and parts simply add up, so the finished mix is scaled as a whole, which
        // keeps their balance. A peak of 1.9 gives a scale of 0.5; a mix at or below the limit is
        // left as it is.
        if (peak > SynthParameters.MixPeak)
        {
            var scale = SynthParameters.MixPeak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return new AudioClip { name = name, samples = samples, frequency = rate, channels = 1 };
    }

    private static void RenderNote(float[] samples, int start, float held, float freq, Part part, int rate)
    {
        var sounding = held + part.Release;
        var count = (int)(sounding * rate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            // Phase is summed in double because float error would build up over a long note; only
            // its fraction, the position within one cycle, goes to the waveform.
            phase += freq / rate;
            var p = (float)(phase - Math.Floor(phase));
            var osc = part.Wave switch
            {
                "triangle" => 1f - 4f * MathF.Abs(p - 0.5f),
                "square" => p < 0.5f ? 0.6f : -0.6f,
                "saw" => (2f * p - 1f) * 0.7f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            // Linear rise times exponential decay, both measured from the note's start: with an
            // attack of 0.01, t = 0.005 gives half level, and at t equal to Decay the second
            // factor is about 0.37.
            var env = (part.Attack > 0 ? Math.Min(1f, t / part.Attack) : 1f) * (part.Decay > 0 ? MathF.Exp(-t / part.Decay) : 1f);
            // After the note's length it fades out over the release, so no note ends in a click.
            if (t > held) env *= part.Release > 0 ? Math.Max(0f, 1f - (t - held) / part.Release) : 0f;
            // The remainder carries a tail past the last sample back to the start, even when it is
            // longer than the whole loop. Adding, not assigning, keeps what other notes wrote
            // there.
            samples[(start + i) % samples.Length] += part.Gain * osc * env;
        }
    }

    /// <summary>Reads a "score" object and renders it; null (with problems added) when it is malformed.</summary>
    public static AudioClip? ReadAndRender(JsonElement element, string file, string path, ProblemList problems, string clipName)
    {
        // The raw JSON text is the key, so a change in spacing alone renders anew. Failed scores
        // are not stored, and their problems are reported on each call.
        var key = element.GetRawText();
        if (Rendered.TryGetValue(key, out var done)) return done;
        var score = Read(element, file, path, problems);
        if (score == null) return null;
        var clip = score.Render(clipName);
        Rendered.TryAdd(key, clip);
        return clip;
    }

    public static MusicScore? Read(JsonElement element, string file, string path, ProblemList problems)
    {
        var o = ObjectReader.Open(element, file, path, problems);
        if (o == null) return null;
        // The list may already hold problems from elsewhere, so success means that none were added
        // since this count.
        var before = problems.Count;
        var tempo = o.Number("tempo", null);
        var beats = o.Number("beats", null);
        // A missing or mistyped number is null, which matches no range pattern, so it isn't
        // reported twice.
        if (tempo is < 20 or > 300) o.Problem("tempo", "must be between 20 and 300 beats a minute");
        if (beats is <= 0 or > 512) o.Problem("beats", "must be between 0 and 512");
        // Both values can be in range and the loop still too long: 512 beats at tempo 200 last
        // 153.6 seconds.
        if (tempo is > 0 && beats is > 0 && beats.Value * 60f / tempo.Value > 120f) o.Problem("beats", "the loop must last at most 120 seconds");
        var parts = new List<Part>();
        if (o.Required("parts", JsonValueKind.Array) is { } array)
        {
            if (array.GetArrayLength() == 0) o.Problem("parts", "must hold at least one part");
            var i = 0;
            foreach (var p in array.EnumerateArray())
            {
                var part = ReadPart(p, file, $"{o.PathOf("parts")}[{i++}]", problems);
                if (part != null) parts.Add(part);
            }
        }
        // Must follow all the reads, which mark keys as known, and precede the count check, so
        // that an unknown key also refuses the score.
        o.ReportUnknownKeys();
        if (problems.Count > before) return null;
        return new MusicScore(tempo!.Value, beats!.Value, parts);
    }

    private static Part? ReadPart(JsonElement element, string file, string path, ProblemList problems)
    {
        var o = ObjectReader.Open(element, file, path, problems);
        if (o == null) return null;
        var before = problems.Count;
        // A value of the wrong type also falls back to "sine" here, but String has reported it, so
        // the part is still refused.
        var wave = o.String("wave", required: false) ?? "sine";
        if (Array.IndexOf(Waves, wave) < 0) o.Problem("wave", $"must be one of {string.Join(", ", Waves)}, found \"{wave}\"");
        var gain = o.Number("gain", 0.5f);
        var attack = o.Number("attack", 0.01f);
        var decay = o.Number("decay", 0f);
        var release = o.Number("release", 0.08f);
        if (gain is < 0 or > 1) o.Problem("gain", "must be between 0 and 1");
        if (attack < 0) o.Problem("attack", "must not be negative");
        if (decay < 0) o.Problem("decay", "must not be negative");
        if (release is < 0 or > 10) o.Problem("release", "must be between 0 and 10 seconds");
        var notes = new List<Note>();
        var text = o.String("notes", required: true);
        if (text != null)
        {
            foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (TryParseNote(token, out var note, out var why)) notes.Add(note);
                else o.Problem("notes", $"\"{token}\": {why}");
            }
            // Reported only if the part has no other problem, so a text of nothing but bad tokens
            // doesn't earn a second complaint.
            if (notes.Count == 0 && problems.Count == before) o.Problem("notes", "must hold at least one note");
        }
        o.ReportUnknownKeys();
        if (problems.Count > before) return null;
        var total = 0f;
        foreach (var n in notes) total += n.Beats;
        return new Part(wave, gain!.Value, attack!.Value, decay!.Value, release!.Value, notes.ToArray(), total);
    }

    /// <summary>"A4:2" (A above middle C for two beats), "C4+E4+G4:4" (a chord), "-:1" (a rest).</summary>
    public static bool TryParseNote(string token, out Note note, out string why)
    {
        note = null!;
        var colon = token.LastIndexOf(':');
        if (colon <= 0 || colon == token.Length - 1)
        {
            why = "write a note as NAME:BEATS, for example A4:1 or C4+E4:2 or -:1 for a rest";
            return false;
        }
        // Written as !(beats > 0) so that NaN is refused along with zero and negatives; the upper
        // bound stops infinity.
        if (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || !(beats > 0) || beats > 512)
        {
            why = "the length in beats must be a positive number";
            return false;
        }
        var names = token[..colon];
        var freqs = new List<float>();
        // A rest leaves the list empty, so Render plays nothing but still moves on by its beats.
        if (names != "-")
        {
            foreach (var name in names.Split('+'))
            {
                if (!TryFrequency(name, out var f))
                {
                    why = $"\"{name}\" is not a note (a letter A-G, an optional # or b, an octave 0-8)";
                    return false;
                }
                freqs.Add(f);
            }
        }
        note = new Note(freqs.ToArray(), beats);
        why = "";
        return true;
    }

    /// <summary>
    /// The letter may be in either case, but a flat is a lowercase b: "bb3" is B flat in octave 3.
    /// </summary>
    private static bool TryFrequency(string name, out float hz)
    {
        hz = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        var rest = name[1..];
        if (rest.StartsWith('#')) { semitone++; rest = rest[1..]; }
        else if (rest.StartsWith('b')) { semitone--; rest = rest[1..]; }
        if (rest.Length != 1 || rest[0] < '0' || rest[0] > '8') return false;
        // Semitones counted so that A4 is 12 * 5 + 9 = 69, giving 440 Hz, and twelve more double
        // the frequency. The sign may cross an octave: Cb4 is 59, the same as B3.
        var midi = 12 * (rest[0] - '0' + 1) + semitone;
        hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
