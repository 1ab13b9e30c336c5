using System;
using System.Collections.Generic;
using Services.Analytics;

namespace Services.Recording;

/// <summary>Test double: keeps progression and ad events; answers the tracking request as told, or holds it until <see cref="Answer"/>.</summary>
public sealed class RecordingGameAnalytics : IGameAnalyticsService
{
    public List<(ProgressionStatus Status, string Progression)> Progressions { get; } = new();
    public List<(AdAction Action, AdType AdType, string AdSdkName, string Placement)> AdEvents { get; } = new();

    public int InitializeCalls { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The answer given at once to a tracking request; null holds the request (the player has not answered yet).</summary>
    public TrackingAnswer? ImmediateAnswer { get; set; }

    public int TrackingRequests { get; private set; }
    public ITrackingAuthorizationListener? PendingListener { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) => AdEvents.Add((action, adType, adSdkName, placement));

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        TrackingRequests++;
        if (ImmediateAnswer is { } answer) Deliver(listener, answer);
        else PendingListener = listener;
    }

    /// <summary>Delivers the player's answer to the held request.</summary>
    public void Answer(TrackingAnswer answer)
    {
        var listener = PendingListener ?? throw new InvalidOperationException("No tracking request is waiting for an answer.");
        PendingListener = null;
        Deliver(listener, answer);
    }

    private static void Deliver(ITrackingAuthorizationListener listener, TrackingAnswer answer)
    {
        switch (answer)
        {
            case TrackingAnswer.NotDetermined: listener.NotDetermined(); break;
            case TrackingAnswer.Restricted: listener.Restricted(); break;
            case TrackingAnswer.Denied: listener.Denied(); break;
            default: listener.Authorized(); break;
        }
    }
}
