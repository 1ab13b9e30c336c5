using System.IO;

namespace Game.Assets;

/// <summary>Reads the tutorials folder: each tutorial's texts and its picture.</summary>
internal sealed class TutorialsReader : AssetKindReader
{
    public TutorialsReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    /// <summary>The tutorials folder cannot be listed: no level is told its tutorial is missing.</summary>
    public bool FolderUnreadable { get; private set; }

    /// <summary>Tutorials whose file exists but has problems: a level naming one is not told again that it is missing.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, TutorialData> Read()
    {
        var result = new Dictionary<string, TutorialData>(StringComparer.Ordinal);
        var dir = Full("tutorials");
        if (!System.IO.Directory.Exists(dir)) return result;
        var files = AssetFiles.List(dir, "tutorials/", "*.json", _problems);
        if (files == null) FolderUnreadable = true;
        foreach (var path in files ?? Array.Empty<string>())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = "tutorials/" + Path.GetFileName(path);
            var tutorial = ReadTutorial(file, name);
            if (tutorial != null) result[name] = tutorial;
            else Broken.Add(name);
        }
        return result;
    }

    private TutorialData? ReadTutorial(string file, string name)
    {
        using var doc = Open(file, required: true);
        if (doc == null) return null;
        var o = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (o == null) return null;
        var header = o.String("header", required: true);
        var description = o.String("description", required: true);
        var sprite = o.String("sprite", required: false);
        var symbolsSprite = o.String("symbolsSprite", required: false);
        o.ReportUnknownKeys();
        // Both are read, so a broken second picture is told even when the first is broken too.
        var pictures = ReadPicture(o, "sprite", sprite, out var image) & ReadPicture(o, "symbolsSprite", symbolsSprite, out var symbolsImage);
        if (!pictures) return null;
        if (header == null || description == null) return null;
        return new TutorialData { Name = name, Header = header, Description = description, Sprite = image, SymbolsSprite = symbolsImage };
    }

    /// <summary>Reads an optional picture the tutorial names under <paramref name="key"/>; false (with the problem told) when it cannot.</summary>
    private bool ReadPicture(ObjectReader o, string key, string? path, out Sprite? image)
    {
        image = null;
        if (path == null) return true;
        if (!IsSafeRelative(path)) { o.Problem(key, "must be a path inside the assets folder"); return false; }
        if (!File.Exists(Full(path)) && !System.IO.Directory.Exists(Full(path))) { o.Problem(key, $"\"{path}\" does not exist"); return false; }
        var bytes = AssetFiles.ReadBytes(Full(path), path, _problems, AssetLimits.MaxPictureBytes);
        if (bytes == null) return false;
        try
        {
            image = Sprite.Load(new MemoryStream(bytes), Path.GetFileNameWithoutExtension(path));
            image.path = Full(path);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException or EndOfStreamException)
        {
            o.Problem(key, $"\"{path}\" is not a readable PNG picture ({e.Message})");
            return false;
        }
    }
}
