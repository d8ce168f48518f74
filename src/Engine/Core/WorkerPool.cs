namespace Rankrunner.Engine;

/// <summary>
/// A few threads of our own, started once, that share a loop over items with the thread that asks: the items
/// are cut into fixed parts, and each thread takes the next part not yet taken until none is left. The body
/// must write only what belongs to its own items and read only what nobody writes during the loop; then the
/// results are the same whichever thread did which part. Nothing is allocated per loop. A loop asked for while
/// another host's loop holds the pool runs on the asking thread alone.
/// </summary>
public sealed class WorkerPool
{
    /// <summary>The process's pool: up to three helpers beside the asking thread, none on a single core.</summary>
    public static WorkerPool Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 3));

    /// <summary>Items in one part at least: a part much smaller costs more to hand over than to do.</summary>
    const int MinPart = 32;

    readonly Thread[] _threads;
    readonly SemaphoreSlim _wake = new(0);
    readonly object _gate = new();
    Action<int, int>? _body;
    int _count, _parts;
    // The loop's number in the high half and its next part in the low: a helper that woke late for an earlier
    // loop cannot take a part of the next, because its claim names the loop it read.
    long _claim;
    int _done;
    Exception? _failure;

    WorkerPool(int helpers)
    {
        _threads = new Thread[helpers];
        for (int i = 0; i < helpers; i++)
        {
            _threads[i] = new Thread(Serve) { IsBackground = true, Name = "Worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Threads beside the asking one.</summary>
    public int Helpers => _threads.Length;

    /// <summary>Runs <paramref name="body"/>(from, to) over items 0..<paramref name="count"/> in parts, and returns when all are done.</summary>
    public void For(int count, Action<int, int> body)
    {
        if (count <= 0) return;
        int parts = Math.Min(count / MinPart, 4 * (_threads.Length + 1));
        if (parts < 2 || _threads.Length == 0 || !Monitor.TryEnter(_gate))
        {
            body(0, count);
            return;
        }
        try
        {
            _body = body;
            _count = count;
            _parts = parts;
            _failure = null;
            Volatile.Write(ref _done, 0);
            long loop = (Volatile.Read(ref _claim) >> 32) + 1;
            Volatile.Write(ref _claim, loop << 32);
            int idle = _threads.Length - _wake.CurrentCount;
            if (idle > 0) _wake.Release(idle);
            Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < parts) spin.SpinOnce(-1);
            _body = null;
            // Thrown as itself, as it would be from a loop run on the asking thread alone.
            if (_failure is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    void Serve()
    {
        while (true)
        {
            _wake.Wait();
            Work();
        }
    }

    /// <summary>Takes parts of the current loop until none is left.</summary>
    void Work()
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            int part = (int)(claim & 0xFFFFFFFF);
            // Read after the claim is seen: a loop's fields are set before its claim is published.
            int parts = Volatile.Read(ref _parts);
            if (part >= parts) return;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            // The part is ours and its loop cannot end before we are done with it, so its fields hold.
            int count = _count;
            try
            {
                _body!(part * count / parts, (part + 1) * count / parts);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }
    }
}
