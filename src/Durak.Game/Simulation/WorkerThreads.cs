namespace Durak.Game;

/// <summary>
/// Shares games 0 to count - 1 out to threads so that what is kept by game number comes out the same whatever
/// the number of workers.
/// </summary>
public static class WorkerThreads
{
    /// <summary>
    /// Runs <paramref name="play"/>(worker, first game, games) on each worker's thread, each a contiguous range;
    /// it calls the action it is given after each game. The caller hears how many games are done, now and
    /// then, on its own thread.
    /// </summary>
    public static void Run(int count, int workers, Action<int, int, int, Action> play, Action<int>? progress)
    {
        var done = 0;
        void OneDone() => Interlocked.Increment(ref done);
        var per = count / workers;
        var extra = count % workers;
        var threads = new List<Thread>();
        var first = 0;
        for (var w = 0; w < workers; w++)
        {
            var (worker, from, games) = (w, first, per + (w < extra ? 1 : 0));
            first += games;
            var thread = new Thread(() => play(worker, from, games, OneDone)) { IsBackground = true, Name = $"worker {w}" };
            thread.Start();
            threads.Add(thread);
        }
        while (threads.Any(t => !t.Join(100))) progress?.Invoke(Volatile.Read(ref done));
        progress?.Invoke(Volatile.Read(ref done));
    }

    /// <summary>
    /// Plays every game with <paramref name="play"/>(worker, game) on the workers' threads, each taking the next
    /// game nobody has taken, and hands each result to <paramref name="deliver"/>(game, result) on the caller's
    /// thread in game order, as soon as the games before it are in: a record can be written as it goes. No
    /// worker runs more than a few games ahead of the oldest one still out, so few results wait at a time.
    /// A worker's failure is thrown here once the games before it are delivered.
    /// </summary>
    public static void RunInOrder<T>(int count, int workers, Func<int, int, T> play, Action<int, T> deliver)
    {
        var window = Math.Max(2, workers * 4);
        var results = new T[window];
        var ready = new bool[window];
        var gate = new object();
        var next = 0;
        var delivered = 0;
        Exception? failure = null;
        var failedAt = int.MaxValue;

        void Work(int worker)
        {
            while (true)
            {
                int game;
                lock (gate)
                {
                    while (next < count && next - delivered >= window && failure == null) Monitor.Wait(gate);
                    if (next >= count || failure != null) return;
                    game = next++;
                }
                try
                {
                    var result = play(worker, game);
                    lock (gate)
                    {
                        results[game % window] = result;
                        ready[game % window] = true;
                        Monitor.PulseAll(gate);
                    }
                }
                catch (Exception ex)
                {
                    lock (gate)
                    {
                        if (game < failedAt) (failure, failedAt) = (ex, game);
                        Monitor.PulseAll(gate);
                    }
                    return;
                }
            }
        }

        var threads = new List<Thread>();
        for (var w = 0; w < workers; w++)
        {
            var worker = w;
            var thread = new Thread(() => Work(worker)) { IsBackground = true, Name = $"worker {w}" };
            thread.Start();
            threads.Add(thread);
        }
        try
        {
            while (delivered < count)
            {
                T result;
                lock (gate)
                {
                    while (!ready[delivered % window] && delivered < failedAt) Monitor.Wait(gate);
                    if (delivered >= failedAt) break;
                    result = results[delivered % window];
                    results[delivered % window] = default!;
                    ready[delivered % window] = false;
                }
                deliver(delivered, result);
                lock (gate)
                {
                    delivered++;
                    Monitor.PulseAll(gate);
                }
            }
        }
        finally
        {
            lock (gate)
            {
                failure ??= delivered < count ? new OperationCanceledException("the games were not all delivered") : null;
                Monitor.PulseAll(gate);
            }
            foreach (var thread in threads) thread.Join();
        }
        if (delivered < count && failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
