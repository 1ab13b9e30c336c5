using System.Threading.Tasks;

namespace Services;

public interface IDependencyCheckService
{
    /// <summary>Checks (and tries to repair) the services' dependencies.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
