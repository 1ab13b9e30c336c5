/*
 * Init hands completion to FrameTimers.After, which waits on the live world's clock, or runs it at
 * once when no world is live; ActivateApp counts only after that completion.
 */
using System;
using Engine;

namespace Services.Local;

/// <summary>The social platform on the desktop: initialises on the next frame and counts app activations.</summary>
public sealed class LocalSocialPlatform : ISocialPlatformService
{
    private bool _initializing;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        if (IsInitialized)
        {
            onInitComplete();
            return;
        }
        if (_initializing) return;
        // Set before After is called, since After may run the completion at once, and that
        // completion clears the flag.
        _initializing = true;
        FrameTimers.After(0, () =>
        {
            IsInitialized = true;
            _initializing = false;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            World.Current?.Log.Warning("[Social] App activation asked before initialisation; ignored.");
            return;
        }
        Activations++;
    }
}
