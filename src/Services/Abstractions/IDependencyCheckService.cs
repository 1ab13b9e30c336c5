using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public interface IDependencyCheckService
{
    /// <summary>Checks (and tries to repair) the services' dependencies.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
