/*
 * Wraps the MainThread context of the world current at the time of the read in a task scheduler,
 * which stays tied to that world if kept.
 */
using System.Threading;
using System.Threading.Tasks;

namespace Game.KorvaneSDK;

/// <summary>Where the services' continuations run: the running world's main-thread queue, drained once per frame.</summary>
internal static class MainThreadTasks
{
    public static TaskScheduler Scheduler
    {
        get
        {
            var world = World.Current;
            // With no world, continuations run on the thread pool.
            if (world == null) return TaskScheduler.Default;
            var previous = SynchronizationContext.Current;
            // The scheduler factory captures only the calling thread's current context, so the
            // world's is swapped in for that call.
            SynchronizationContext.SetSynchronizationContext(world.MainThread);
            try
            {
                return TaskScheduler.FromCurrentSynchronizationContext();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
    }
}
