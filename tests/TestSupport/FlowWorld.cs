using System;
using Engine;
using Services;
using Services.Recording;

namespace TestSupport;

/// <summary>
/// A headless world with recording doubles for every service, made the current ones, and its log kept: the rig for
/// components tested without the scene (the scene's own rig is <see cref="SceneRig"/>).
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingGameAnalytics GameAnalytics { get; } = new();
    public CapturingLogSink Log { get; } = new();
    public ServiceSet Services { get; }

    public FlowWorld(WorldOptions? options = null, IAnalyticsService? analytics = null, IGameAnalyticsService? gameAnalytics = null)
    {
        Host = new HeadlessHost(options ?? new WorldOptions { Seed = 1234 });
        Host.World.Log.AddSink(Log);
        Services = TestServices.Recording(Haptics, analytics ?? Analytics, gameAnalytics ?? GameAnalytics);
        GameServices.Current = Services;
    }

    public void Boot(Action<World> build) => Host.Boot(build);

    public void Dispose() => Host.Dispose();
}
