/*
 * Init counts each call before InitReply can throw, then leaves completion to InitReply, which
 * runs it at once, some frames later or not at all.
 */
using System;

namespace Services.Recording;

/// <summary>Social platform double: initialisation completes as its reply says; counts activations.</summary>
public sealed class RecordingSocialPlatform : ISocialPlatformService
{
    public bool IsInitialized { get; set; }
    public Reply InitReply { get; } = new(0);
    public int InitCalls { get; private set; }
    public int ActivateCalls { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        InitReply.ThrowIfAsked();
        InitReply.Schedule(() =>
        {
            // Set before the callback, so onInitComplete already sees IsInitialized as true.
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() => ActivateCalls++;
}
