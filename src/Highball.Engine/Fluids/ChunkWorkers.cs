using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Highball.Engine.Fluids;

/// <summary>
/// Worker threads kept for the fluid's passes: a pass hands out its chunks a few at a time to whichever thread
/// asks next (the caller takes part), so a thread the machine holds back delays a few chunks, not a share of the
/// pass. Between passes the workers spin a little and then sleep, and a pass allocates nothing. One pass runs at a
/// time; a caller that finds the workers busy (another solver on another thread) is told so and runs its pass
/// elsewhere.
/// </summary>
internal sealed class ChunkWorkers
{
    /// <summary>
    /// How long a worker waits awake for the next pass before it sleeps: the passes of a step follow within
    /// microseconds, while between steps the game's frame would only lose the time spun.
    /// </summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 20_000;

    private int _busy;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly int _workerCount;
    private Thread[]? _threads;

    // The running pass: its body, chunk count and worker count are written before its claim word, which holds
    // the pass number (high half) and the next chunk to hand out (low half).
    private Action<int>? _body;
    private int _chunks, _helpers, _grain;
    private long _claim;
    private int _pass, _done, _sleepers;
    private Exception? _error;

    private ChunkWorkers(int workers) => _workerCount = workers;

    /// <summary>Shared by every solver: one fewer worker than the machine has processors, the caller being the last.</summary>
    public static ChunkWorkers Shared { get; } = new(Math.Max(0, Environment.ProcessorCount - 1));

    /// <summary>
    /// Runs <paramref name="body"/> for every chunk in [0, <paramref name="chunks"/>) on the caller and up to
    /// <paramref name="maxThreads"/> − 1 workers (all for −1); <paramref name="first"/>, when given, runs on the
    /// caller before it joins in. False, with nothing run, when another pass holds the workers.
    /// </summary>
    public bool TryRun(int chunks, Action<int> body, int maxThreads, Action? first = null)
    {
        // Not a lock: a body that started a pass of its own on this thread must be refused, not let in.
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
        try
        {
            int helpers = maxThreads < 0 ? _workerCount : Math.Min(_workerCount, maxThreads - 1);
            if (helpers > 0) Start();
            _body = body;
            _chunks = chunks;
            _helpers = helpers;
            // Several chunks a claim when there are many: every claim is a write all threads contend for.
            _grain = Math.Max(1, chunks / (4 * (helpers + 1)));
            _done = 0;
            _error = null;
            int pass = _pass + 1;
            Volatile.Write(ref _claim, (long)pass << 32);
            Volatile.Write(ref _pass, pass);
            if (helpers > 0) WakeSome();

            first?.Invoke();
            Work(pass);
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < chunks) spin.SpinOnce(sleep1Threshold: -1);
            _body = null;
            if (_error is { } error) ExceptionDispatchInfo.Throw(error);
            return true;
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void Start()
    {
        if (_threads is not null) return;
        _threads = new Thread[_workerCount];
        for (int w = 0; w < _workerCount; w++)
        {
            int id = w;
            _threads[w] = new Thread(() => Loop(id)) { IsBackground = true, Name = "Fluid worker" };
            _threads[w].Start();
        }
    }

    private void Loop(int id)
    {
        int seen = 0;
        while (true)
        {
            long since = Stopwatch.GetTimestamp();
            int pass;
            while ((pass = Volatile.Read(ref _pass)) == seen)
            {
                if (Stopwatch.GetTimestamp() - since < SpinTicks)
                {
                    Thread.SpinWait(8);
                    continue;
                }

                // Counted before the last look, so a pass published meanwhile either is seen here or wakes us.
                Interlocked.Increment(ref _sleepers);
                if (Volatile.Read(ref _pass) == seen)
                {
                    _wake.Wait();
                    Interlocked.Decrement(ref _sleepers);
                    // Each woken worker wakes the next ones: a wake-up costs its waker a system call, and the
                    // caller would otherwise pay one per worker before its first chunk.
                    if (HasChunksLeft()) WakeSome();
                }
                else Interlocked.Decrement(ref _sleepers);

                since = Stopwatch.GetTimestamp();
            }

            seen = pass;
            if (id < Volatile.Read(ref _helpers)) Work(pass);
        }
    }

    private void WakeSome()
    {
        int sleeping = Volatile.Read(ref _sleepers);
        if (sleeping > 0) _wake.Release(Math.Min(sleeping, 2));
    }

    private bool HasChunksLeft()
    {
        long claim = Volatile.Read(ref _claim);
        return (int)(claim >> 32) == Volatile.Read(ref _pass) && (int)claim < Volatile.Read(ref _chunks);
    }

    /// <summary>Takes chunks of pass <paramref name="pass"/> until none are left (or a later pass has begun).</summary>
    private void Work(int pass)
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            if ((int)(claim >> 32) != pass) return;
            int chunk = (int)claim;
            var body = _body;
            int chunks = _chunks;
            if (chunk >= chunks || body is null) return;
            int end = Math.Min(chunks, chunk + _grain);
            // Winning the claim proves the pass still runs (its chunks were not handed out), so its fields were read.
            if (Interlocked.CompareExchange(ref _claim, claim + (end - chunk), claim) != claim) continue;
            for (int c = chunk; c < end; c++)
            {
                try
                {
                    body(c);
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref _error, ex, null);
                }
            }

            Interlocked.Add(ref _done, end - chunk);
        }
    }
}
