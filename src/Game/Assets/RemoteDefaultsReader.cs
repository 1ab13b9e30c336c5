using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads config/remote_defaults.json: the remote configuration's values before any fetch.</summary>
internal sealed class RemoteDefaultsReader : AssetKindReader
{
    public RemoteDefaultsReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    public Dictionary<string, string> Read()
    {
        const string file = GameAssets.RemoteDefaultsFile;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = Open(file, required: false);
        if (doc == null) return result;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(file, "$", "must be an object of parameter names to values");
            return result;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A value may be written as JSON (an object) for legibility; the container holds it as text.
            result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return result;
    }
}
