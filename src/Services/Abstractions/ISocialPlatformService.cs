/*
 * Abstracts the social platform, whose Init signals completion through its callback.
 */
using System;

namespace Services;

// ---------------- social platform ----------------

public interface ISocialPlatformService
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
}
