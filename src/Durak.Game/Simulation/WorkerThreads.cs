namespace Durak.Game;

/// <summary>
/// Shares games 0 to count - 1 out to threads, one a worker, each a contiguous range, so that results kept by
/// game number come out the same whatever the number of workers.
/// </summary>
public static class WorkerThreads
{
    /// <summary>
    /// Runs <paramref name="play"/>(worker, first game, games) on each worker's thread; it calls the action it
    /// is given after each game. The caller hears how many games are done, now and then, on its own thread.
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
}
