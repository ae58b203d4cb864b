using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// The synchronisation context the world installs while it runs a frame (and while it calls
/// lifecycle hooks outside one), so that an <c>await</c> in game code continues on the main thread
/// in the routine pass of a later frame: work posted during frame N, or between frames N and N+1,
/// runs in frame N+1's routine pass, never in the frame that posted it. Exceptions are logged,
/// never rethrown into the loop.
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly record struct Work(SendOrPostCallback Callback, object? State);

    private readonly List<Work> queued = [];
    private readonly List<Work> due = [];
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback callback, object? state)
    {
        lock (queued) queued.Add(new Work(callback, state));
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

    /// At the start of a frame: everything posted so far becomes due in this frame's routine pass.
    internal void BeginFrame()
    {
        lock (queued)
        {
            due.AddRange(queued);
            queued.Clear();
        }
    }

    /// Forgets the work still to come (the world has ended).
    internal void Clear()
    {
        lock (queued) queued.Clear();
        due.Clear();
    }

    /// The routine pass: runs what was due at the start of the frame; new posts wait for the next one.
    internal void RunDue()
    {
        for (var i = 0; i < due.Count; i++)
        {
            try
            {
                due[i].Callback(due[i].State);
            }
            catch (Exception e)
            {
                Log.Error($"async continuation threw {e}");
            }
        }
        due.Clear();
    }
}
