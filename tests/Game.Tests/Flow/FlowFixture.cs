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
        Host.World.Log.AddSink(Log);
        GameServices.Current = NullServices.Create(Haptics, analytics ?? Analytics, gameAnalytics ?? GameAnalytics);
    }

    public void Boot(Action<World> build) => Host.Boot(build);

    public void Dispose() => Host.Dispose();
}

public static class NullServices
{
    public static ServiceSet Create(IHapticsService haptics, IAnalyticsService analytics, IGameAnalyticsService gameAnalytics) => new()
    {
        Haptics = haptics,
        Analytics = analytics,
        GameAnalytics = gameAnalytics,
        Attribution = new NullAttribution(),
        Ads = new NullAds(),
        RemoteConfig = new NullRemoteConfig(),
        DependencyCheck = new NullDependencyCheck(),
        CrashReporting = new NullCrashReporting(),
        SocialPlatform = new NullSocial(),
    };

    private sealed class NullAttribution : IAttributionService
    {
        public void Start(AttributionConfig config) { }
        public void TrackAdRevenue(AdRevenue revenue) { }
    }

    private sealed class NullAds : IAdMediationService
    {
        public event Action? Initialized { add { } remove { } }
        public event Action<string, AdInfo>? BannerRevenuePaid { add { } remove { } }
        public event Action<string, AdInfo>? InterstitialRevenuePaid { add { } remove { } }
        public bool IsInitialized => false;
        public void Initialize() { }
        public void CreateBanner(string adUnitId, BannerPosition position) { }
        public void SetBannerBackgroundColor(string adUnitId, Color32 color) { }
        public void ShowBanner(string adUnitId) { }
        public void HideBanner(string adUnitId) { }
        public void DestroyBanner(string adUnitId) { }
        public void LoadInterstitial(string adUnitId) { }
        public bool IsInterstitialReady(string adUnitId) => false;
        public void ShowInterstitial(string adUnitId) { }
        public void ShowConsentFlow(Action<string?> onCompleted) { }
    }

    private sealed class NullRemoteConfig : IRemoteConfigService
    {
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public FetchInfo Info => new(LastFetchStatus.Pending, DateTime.MinValue);
        public Task<bool> ActivateAsync() => Task.FromResult(false);
        public string GetString(string key) => "";
        public System.Collections.Generic.IReadOnlyCollection<string> Keys => Array.Empty<string>();
    }

    private sealed class NullDependencyCheck : IDependencyCheckService
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    }

    private sealed class NullCrashReporting : ICrashReportingService
    {
        public bool ReportUncaughtExceptionsAsFatal { get; set; }
    }

    private sealed class NullSocial : ISocialPlatformService
    {
        public bool IsInitialized => false;
        public void Init(Action onInitComplete) { }
        public void ActivateApp() { }
    }
}

/// <summary>Builds a bare object per template and counts the calls.</summary>
public sealed class FakeTemplateFactory : ITemplateFactory
{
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
                if (File.Exists(Path.Combine(candidate, "levels", "levels.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("assets/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A copy of the shipped assets to break in one place.</summary>
    public static TempDir Copy()
    {
        var temp = new TempDir();
        foreach (var file in System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(temp.Path, Path.GetRelativePath(Directory, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return temp;
    }
}
