using System.Collections.Concurrent;

namespace Sightline.Engine;

/// <summary>
/// Resumes <c>await</c> continuations on the main thread: posts from any thread are queued and run
/// once per frame, inside the frame loop (after the updates, before the coroutines).
/// </summary>
public sealed class HostSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly GameHost _host;

    internal HostSynchronizationContext(GameHost host) => _host = host;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (SynchronizationContext.Current == this) d(state);
        else throw new NotSupportedException("Synchronous sends to the main thread are not supported; use Post.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; continuations queued while running wait for the next frame.</summary>
    internal void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { _host.Log.Exception(ex, "async"); }
        }
    }

    internal int Pending => _queue.Count;
}
