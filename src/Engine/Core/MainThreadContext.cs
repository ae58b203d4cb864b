using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// The synchronisation context the world installs while it runs a frame, so that an <c>await</c>
/// in game code continues on the main thread in a later frame's routine pass. Work posted while
/// the pass runs waits for the next frame. Exceptions are logged, never rethrown into the loop.
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly record struct Work(SendOrPostCallback Callback, object? State);

    private List<Work> queued = [];
    private List<Work> running = [];
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback callback, object? state)
    {
        lock (this) queued.Add(new Work(callback, state));
    }

    public override void Send(SendOrPostCallback callback, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThread) callback(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(_ => { try { callback(state); } finally { done.Set(); } }, null);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void RunQueued()
    {
        lock (this) (queued, running) = (running, queued);
        foreach (var work in running)
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                Log.Error($"async continuation threw {e}");
            }
        }
        running.Clear();
    }
}
