/*
 * Sets up the host, log capture and services that the flow tests run on. Construct it before Boot,
 * because components may reach for GameServices.Current while the world is built.
 */
using System;
using Engine;
using Services;
using Services.Recording;

namespace Game.Tests.Flow;

/// <summary>A headless world with the flow's recording doubles, and null stand-ins for the other services.</summary>
public sealed class FlowWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingGameAnalytics GameAnalytics { get; } = new();
    public CapturingLogSink Log { get; } = new();

    public FlowWorld(WorldOptions? options = null, IAnalyticsService? analytics = null, IGameAnalyticsService? gameAnalytics = null)
    {
        // Options passed in replace the default whole, including its seed of 1234.
        Host = new HeadlessHost(options ?? new WorldOptions { Seed = 1234 });
        Host.World.Log.AddSink(Log);
        // When a caller passes its own analytics service, the matching recording property stays
        // unused and records nothing.
        GameServices.Current = TestServices.Recording(Haptics, analytics ?? Analytics, gameAnalytics ?? GameAnalytics);
    }

    public void Boot(Action<World> build) => Host.Boot(build);

    public void Dispose() => Host.Dispose();
}
