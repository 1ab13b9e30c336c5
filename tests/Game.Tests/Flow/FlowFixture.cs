/*
 * Supplies what the flow tests share: a world to run in, template and service doubles, throwaway
 * folders and the way to the shipped assets. Creating a FlowWorld installs the service set, Boot
 * then builds the objects, and the test inspects the recorders afterwards. Asset tests take
 * RepoAssets.Copy, damage files in it and dispose the returned TempDir.
 */
using System;
using System.IO;
using System.Threading.Tasks;
using Engine;
using Game.Assets;
using Services;
using Services.Analytics;
using Services.Haptics;

namespace Game.Tests.Flow;

/// <summary>A headless world with the flow's recording doubles, and null stand-ins for the other services.</summary>
public sealed class FlowWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingHapticsService Haptics { get; } = new();
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingGameAnalyticsService GameAnalytics { get; } = new();
    public CapturingLogSink Log { get; } = new();

    public FlowWorld(WorldOptions? options = null, IAnalyticsService? analytics = null, IGameAnalyticsService? gameAnalytics = null)
    {
        Host = new HeadlessHost(options ?? new WorldOptions { Seed = 1234 });
        // The sink is added before Boot, so messages logged while the objects are built are
        // captured too.
        Host.World.Log.AddSink(Log);
        // Current is static, so creating another world replaces the set for all code that reads
        // it. A service passed in takes the place of its double, which then records nothing.
        GameServices.Current = NullServices.Create(Haptics, analytics ?? Analytics, gameAnalytics ?? GameAnalytics);
    }

    public void Boot(Action<World> build) => Host.Boot(build);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Starts from the full recording set and swaps three services; the with expression leaves the
/// others as CreateRecording made them.
/// </summary>
public static class NullServices
{
    /// <summary>The recording doubles, with the given feedback and analytics services in place.</summary>
    public static ServiceSet Create(IHapticsService haptics, IAnalyticsService analytics, IGameAnalyticsService gameAnalytics) =>
        ServiceSets.CreateRecording() with { Haptics = haptics, Analytics = analytics, GameAnalytics = gameAnalytics };
}

/// <summary>Builds a bare object per template and counts the calls.</summary>
public sealed class FakeTemplateFactory : ITemplateFactory
{
    /// <summary>
    /// Counts templates requested, not the objects later made from them.
    /// </summary>
    public int Calls { get; private set; }

    public Template CreateShooter(ShooterTemplateData data)
    {
        Calls++;
        return new Template(data.Name, () => new GameObject(data.Name));
    }

    public Template CreateTarget(TargetTemplateData data)
    {
        Calls++;
        return new Template(data.Name, () => new GameObject(data.Name));
    }
}

public sealed class TempDir : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps tests that run side by side out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chroma-flow-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // Cleanup must not fail a test: an IOException, such as for a file still open or a folder
        // already gone, is swallowed, while other exceptions pass through.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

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
                // Looking for levels/levels.json skips an unrelated folder named assets on the way
                // up.
                if (File.Exists(Path.Combine(candidate, "levels", "levels.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("assets/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A copy of the shipped assets to break in one place.</summary>
    public static TempDir Copy()
    {
        var temp = new TempDir();
        // Directory alone means the property above, hence the full System.IO name.
        foreach (var file in System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(temp.Path, Path.GetRelativePath(Directory, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return temp;
    }
}
