using System.IO;
using System.Linq;
using System.Text.Json;

namespace Game.Assets;

/// <summary>
/// What every reader of one kind of asset shares: the assets folder, the problem list it adds to (so every problem in
/// every file is gathered before the load fails), and opening a file of it.
/// </summary>
internal abstract class AssetKindReader
{
    private readonly string _dir;
    protected readonly ProblemList _problems;

    protected AssetKindReader(string directory, ProblemList problems)
    {
        _dir = directory;
        _problems = problems;
    }

    protected string Full(string relative) => Path.Combine(_dir, relative);

    protected JsonDocument? Open(string relative, bool required)
    {
        if (!required && !File.Exists(Full(relative)) && !System.IO.Directory.Exists(Full(relative))) return null;
        return AssetJson.Parse(Full(relative), relative, _problems);
    }

    /// <summary>A path written in an asset file must stay inside its folder: no rooted paths, no "..".</summary>
    protected bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Replace('\\', '/').Split('/').Contains("..");
}
