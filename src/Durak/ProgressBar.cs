namespace Durak;

/// <summary>A progress bar on the terminal; nothing when the output goes to a file.</summary>
internal sealed class ProgressBar(int total)
{
    private readonly bool _shown = !Console.IsErrorRedirected;
    private int _last = -1;

    public void Show(int done)
    {
        if (!_shown || done == _last) return;
        _last = done;
        var filled = total == 0 ? 40 : done * 40 / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('.', 40 - filled)}] {done}/{total}");
        if (done >= total) Console.Error.WriteLine();
    }
}
