/*
 * Each check returns a task that completes with Status when Reply allows, or when the test calls
 * Complete.
 */
using System.Threading.Tasks;

namespace Services.Recording;

/// <summary>Dependency check double: answers its status as its reply says.</summary>
public sealed class RecordingDependencyCheck : IDependencyCheckService
{
    private TaskCompletionSource<DependencyStatus>? _pending;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public Reply Reply { get; } = new(0);
    public int Calls { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls++;
        Reply.ThrowIfAsked();
        var tcs = new TaskCompletionSource<DependencyStatus>();
        _pending = tcs;
        // Status is read when the answer runs, not when the check began; TrySetResult ignores an
        // answer to a task already completed.
        Reply.Schedule(() => tcs.TrySetResult(Status));
        return tcs.Task;
    }

    /// <summary>Answers a check left pending.</summary>
    public void Complete() => _pending?.TrySetResult(Status);
}
