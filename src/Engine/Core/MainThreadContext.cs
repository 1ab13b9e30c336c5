using System;
using System.Collections.Concurrent;
using System.Threading;

namespace Engine;

/// <summary>Runs continuations posted from any thread on the main thread, during frame step 5.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount => _queue.Count;

    /// <summary>Runs only what was queued when the drain began; later posts wait for the next frame.</summary>
    internal void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e)
            {
                World.Current?.Log.Error($"[Async] A posted continuation threw: {e}");
                if (World.Current?.RethrowExceptions == true) throw;
            }
        }
    }
}
