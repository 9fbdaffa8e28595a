using System.Collections.Concurrent;

namespace Quillrush.Engine.Core;

/// <summary>
/// The main thread's synchronization context: awaited work resumes here, and callbacks posted from
/// worker threads run in arrival order when the host pumps the queue once per frame.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _threadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>True while work waits for the next pump.</summary>
    public bool HasWork => !_queue.IsEmpty;

    /// <summary>Called after each post (from the posting thread): a host sleeping between frames wakes for the work.</summary>
    public Action? Posted { get; set; }

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static MainThread Install()
    {
        var context = new MainThread { _threadId = Environment.CurrentManagedThreadId };
        SetSynchronizationContext(context);
        return context;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure != null)
        {
            throw new AggregateException(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action action) => Post(_ => action(), null);

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next pump.</summary>
    public int Pump()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Logger.Error($"Main-thread callback failed: {e}");
            }
        }

        return ran;
    }
}
