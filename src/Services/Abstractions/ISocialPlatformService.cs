using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// ---------------- social platform ----------------

public interface ISocialPlatformService
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
}
