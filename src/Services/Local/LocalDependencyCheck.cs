using System.Threading.Tasks;

namespace Services.Local;

/// <summary>Nothing to resolve on a desktop: the check reports available.</summary>
public sealed class LocalDependencyCheck : IDependencyCheckService
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}
