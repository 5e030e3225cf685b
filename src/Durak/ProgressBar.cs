namespace Durak;

/// <summary>A progress bar on the terminal; nothing when the output goes to a file.</summary>
internal sealed class ProgressBar(int total)
{
    private readonly bool _shown = !Console.IsErrorRedirected;
    private int _last = -1;

    /// <summary>Redrawn once every quarter of a percent at most: it may be told of every game.</summary>
    public void Show(int done)
    {
        var step = total == 0 ? 0 : (int)(done * 400L / total);
        if (!_shown || step == _last) return;
        _last = step;
        var filled = total == 0 ? 40 : done * 40 / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('.', 40 - filled)}] {done}/{total}");
        if (done >= total) Console.Error.WriteLine();
    }
}
