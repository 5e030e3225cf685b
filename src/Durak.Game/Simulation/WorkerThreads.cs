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
    /// Once <paramref name="stop"/> is set no game is begun; a game that gives up on it (by throwing
    /// <see cref="OperationCanceledException"/>) is passed over, and every game that finished is delivered.
    /// A worker's failure is thrown here once the games before it are delivered.
    /// </summary>
    /// <returns>False when the stop came before every game was played.</returns>
    public static bool RunInOrder<T>(int count, int workers, Func<int, int, T> play, Action<int, T> deliver, CancellationToken stop = default)
    {
        if (workers <= 1) return RunHere(count, play, deliver, stop);
        var window = Math.Max(2, workers * 4);
        var results = new T[window];
        var states = new Slot[window];
        var gate = new object();
        var next = 0; // games begun
        var delivered = 0; // games delivered or passed over
        var quit = false;
        Exception? failure = null;
        var failedAt = int.MaxValue;
        using var woken = stop.Register(() =>
        {
            lock (gate) Monitor.PulseAll(gate);
        });

        void Work(int worker)
        {
            while (true)
            {
                int game;
                lock (gate)
                {
                    while (next < count && next - delivered >= window && !quit && !stop.IsCancellationRequested) Monitor.Wait(gate);
                    if (next >= count || quit || stop.IsCancellationRequested) return;
                    game = next++;
                }
                var state = Slot.Ready;
                var result = default(T)!;
                try
                {
                    result = play(worker, game);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    state = Slot.GaveUp;
                }
                catch (Exception ex)
                {
                    lock (gate)
                    {
                        if (game < failedAt) (failure, failedAt) = (ex, game);
                        quit = true;
                        Monitor.PulseAll(gate);
                    }
                    return;
                }
                lock (gate)
                {
                    results[game % window] = result;
                    states[game % window] = state;
                    Monitor.PulseAll(gate);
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
            while (true)
            {
                T result;
                Slot state;
                lock (gate)
                {
                    // Once stopped, the games begun are all that is to come.
                    while (delivered < count && delivered < failedAt && states[delivered % window] == Slot.Empty &&
                           !(stop.IsCancellationRequested && delivered >= next))
                        Monitor.Wait(gate);
                    if (delivered >= count || delivered >= failedAt || states[delivered % window] == Slot.Empty) break;
                    (state, result) = (states[delivered % window], results[delivered % window]);
                    (states[delivered % window], results[delivered % window]) = (Slot.Empty, default!);
                }
                if (state == Slot.Ready) deliver(delivered, result);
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
                quit = true;
                Monitor.PulseAll(gate);
            }
            foreach (var thread in threads) thread.Join();
        }
        if (failure != null && delivered >= failedAt) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return delivered == count;
    }

    // One worker plays on the caller's thread: handing each game over to another thread and back cost a
    // fifth of a short game's time in wake-ups.
    private static bool RunHere<T>(int count, Func<int, int, T> play, Action<int, T> deliver, CancellationToken stop)
    {
        for (var game = 0; game < count; game++)
        {
            if (stop.IsCancellationRequested) return false;
            T result;
            try
            {
                result = play(0, game);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return false;
            }
            deliver(game, result);
        }
        return true;
    }

    private enum Slot : byte { Empty, Ready, GaveUp }
}
