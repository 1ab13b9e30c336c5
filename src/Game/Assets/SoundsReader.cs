/*
 * Turns one JSON sound list into an AudioScriptableObject, gathering faults in the shared
 * _problems list instead of stopping at the first. Read walks the entries and passes each clip
 * element to ReadClip, which loads a WAV file, mixes synthesised layers or renders a score,
 * depending on the element's JSON shape. An entry is kept only if reading it, clips included,
 * added no problem. The names and ids the game needs are then looked up among the kept entries, so
 * that check has to come last.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Features.AudioSystem._Src;

namespace Game.Assets;

/// <summary>Reads a list of sounds (the effects in audio/sfx.json, the music in audio/music.json): files, synthesised layers and scores.</summary>
internal sealed class SoundsReader : AssetKindReader
{
    public SoundsReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    public AudioScriptableObject Read(string file, bool required, string[] requiredNames, int[] requiredIds)
    {
        using var doc = Open(file, required);
        if (doc == null) return new AudioScriptableObject();
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return new AudioScriptableObject();
        var entries = new List<AudioData>();
        if (root.Required("entries", JsonValueKind.Array) is { } array)
        {
            var i = 0;
            foreach (var element in array.EnumerateArray())
            {
                // The index advances even for entries that are rejected, so the path in a message
                // matches the entry's position in the file.
                var path = $"entries[{i++}]";
                var o = ObjectReader.Open(element, file, path, _problems);
                if (o == null) continue;
                // Snapshot of the problem count; comparing it after the entry is read shows
                // whether anything in it, at any depth, went wrong.
                var before = _problems.Count;
                var name = o.String("name", required: false) ?? "";
                var id = o.Integer("id", -1);
                var volume = o.Number("volume", 1f);
                // A null volume matches neither bound, so a value that could not be read gets no
                // range message on top.
                if (volume is < 0 or > 1) o.Problem("volume", "must be between 0 and 1");
                var pitch = new Vector2(1, 1);
                if (o.TryGet("pitch", out var pitchElement))
                {
                    if (pitchElement.ValueKind == JsonValueKind.Array && pitchElement.GetArrayLength() == 2
                        && pitchElement[0].ValueKind == JsonValueKind.Number && pitchElement[1].ValueKind == JsonValueKind.Number)
                    {
                        pitch = new Vector2(pitchElement[0].GetSingle(), pitchElement[1].GetSingle());
                        // [0.9, 1.1] passes and so does [1, 1], a fixed pitch; [1.1, 0.9] and [0,
                        // 1] are reported.
                        if (pitch.X <= 0 || pitch.X > pitch.Y) o.Problem("pitch", "must be [lowest, highest] with 0 < lowest <= highest");
                    }
                    else o.Problem("pitch", "must be [lowest, highest]");
                }
                var clips = new List<AudioClip>();
                if (o.Required("clips", JsonValueKind.Array) is { } clipArray)
                {
                    var k = 0;
                    foreach (var clipElement in clipArray.EnumerateArray())
                    {
                        var clipPath = $"{path}.clips[{k}]";
                        // Unnamed entries borrow their id: the second clip of "shot" is "shot_1",
                        // the first of an unnamed entry with id 7 is "sfx7_0". k goes up here, so
                        // clipPath has to be built first.
                        var clipName = (name.Length > 0 ? name : "sfx" + id) + "_" + k++;
                        var clip = ReadClip(clipElement, file, clipPath, clipName);
                        if (clip != null) clips.Add(clip);
                    }
                }
                o.ReportUnknownKeys();
                // The forced id and volume values rely on a failed read having added a problem,
                // which skips this line. An empty clips array adds none in the loop above, so such
                // an entry can be kept with no clips.
                if (_problems.Count == before) entries.Add(new AudioData(name, id!.Value, volume!.Value, pitch, clips.ToArray()));
            }
        }
        root.ReportUnknownKeys();

        // The game takes the first entry with a key; that one must have clips.
        foreach (var name in requiredNames)
        {
            // Only the first match counts, so a later duplicate with clips does not make up for an
            // empty first one. A required entry dropped above for its own problems is reported
            // here as well.
            var first = entries.FindIndex(e => e.Name == name);
            if (first < 0 || entries[first].AudioClip.Length == 0)
                _problems.Add(file, "entries", $"needs an entry named \"{name}\" with at least one clip (the game plays it)");
        }
        foreach (var id in requiredIds)
        {
            var first = entries.FindIndex(e => e.Id == id);
            if (first < 0 || entries[first].AudioClip.Length == 0)
                _problems.Add(file, "entries", $"needs an entry with id {id} and at least one clip (the game plays it)");
        }
        return new AudioScriptableObject(entries.ToArray());
    }

    private AudioClip? ReadClip(JsonElement element, string file, string path, string clipName)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var wav = element.GetString()!;
            // The path is checked before it is joined to the assets folder and used on disk.
            if (!IsSafeRelative(wav)) { _problems.Add(file, path, "must be a path inside the audio folder"); return null; }
            var full = Full(Path.Combine("audio", wav));
            // A folder at this path passes the test, so it is not wrongly said to be missing; the
            // read below deals with it.
            if (!File.Exists(full) && !System.IO.Directory.Exists(full)) { _problems.Add(file, path, $"\"audio/{wav}\" does not exist"); return null; }
            var bytes = AssetFiles.ReadBytes(full, "audio/" + wav, _problems, AssetLimits.MaxSoundBytes);
            if (bytes == null) return null;
            try
            {
                var clip = AudioClip.LoadWav(new MemoryStream(bytes), Path.GetFileNameWithoutExtension(wav));
                clip.path = full;
                return clip;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException)
            {
                _problems.Add(file, path, $"\"audio/{wav}\" cannot be read: {e.Message}");
                return null;
            }
        }
        if (element.ValueKind == JsonValueKind.Array)
        {
            // Several synthesised layers mixed into one clip.
            var layers = new List<SynthParameters>();
            // An empty array starts as failed: the loop then does nothing and the result is null.
            var ok = element.GetArrayLength() > 0;
            if (!ok) _problems.Add(file, path, "a list of layers must not be empty");
            var n = 0;
            foreach (var layerElement in element.EnumerateArray())
            {
                // Reading goes on after a bad layer so that each layer's problems show up in one
                // run, but the mix is rendered only when every layer was read.
                var layer = SynthParameters.Read(layerElement, file, $"{path}[{n++}]", _problems);
                if (layer == null) ok = false;
                else layers.Add(layer);
            }
            return ok ? SynthParameters.RenderLayers(layers, clipName) : null;
        }
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("score", out var score))
        {
            // Extra keys do not stop the score from being read, so its own problems are listed
            // too; the added problem makes Read drop the entry.
            if (element.EnumerateObject().Count() > 1) _problems.Add(file, path, "a score clip holds only \"score\"");
            return MusicScore.ReadAndRender(score, file, path + ".score", _problems, clipName);
        }
        // Whatever is left is read as a single synthesised layer, including an element of an
        // unexpected kind; a null from the reader means no clip.
        return SynthParameters.Read(element, file, path, _problems)?.Render(clipName);
    }
}
