using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Engine;
using Services.Analytics;

namespace Services.Local;

/// <summary>Nothing to resolve on a desktop: the check reports available.</summary>
public sealed class LocalDependencyCheck : IDependencyCheckService
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}
