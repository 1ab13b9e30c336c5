using System.Threading;
using System.Threading.Tasks;
using Services;

namespace Game.KorvaneSDK.Firebase;

/// <summary>Runs the services' dependency check that analytics, remote configuration and crash reporting need first.</summary>
public sealed class FirebaseManager
{
    public bool IsInitialized { get; set; }

    /// <summary>Starts the check and returns at once; the result arrives on the main thread.</summary>
    public void Initialize()
    {
        var services = GameServices.Current;
        services.DependencyCheck.CheckAndFixDependenciesAsync()
            .ContinueWith(task => OnChecked(task, services), CancellationToken.None, TaskContinuationOptions.None, MainThreadTasks.Scheduler);
    }

    private void OnChecked(Task<DependencyStatus> task, ServiceSet services)
    {
        try
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
                Log.Error("Could not resolve all service dependencies: " + status);
            else
                services.CrashReporting.ReportUncaughtExceptionsAsFatal = true;
        }
        finally
        {
            // Whatever the outcome, start-up goes on.
            IsInitialized = true;
        }
    }
}
