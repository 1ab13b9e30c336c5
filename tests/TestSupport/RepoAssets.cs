/*
 * Locates the repository's assets folder from wherever the test binaries run, and hands out
 * disposable copies of it.
 */
using System;
using System.IO;

namespace TestSupport;

public static class RepoAssets
{
    /// <summary>The repository's assets folder, found upward from the test binaries.</summary>
    public static string Directory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                // Requiring levels/levels.json skips an unrelated folder that is merely named
                // assets, and the climb goes on to the parent.
                if (File.Exists(Path.Combine(candidate, "levels", "levels.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("assets/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A copy of the shipped assets to break in one place.</summary>
    public static TempDir Copy()
    {
        // The caller owns the copy and must dispose it to remove the folder.
        var temp = new TempDir();
        foreach (var file in System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(temp.Path, Path.GetRelativePath(Directory, file));
            // File.Copy does not create missing folders, so the target's folder comes first.
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return temp;
    }
}
