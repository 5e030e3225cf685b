using System.Text;

namespace Durak.Game;

/// <summary>
/// A record's writer that can hold its lines back while a move may still be taken back: what is written during a
/// hold waits; <see cref="Release"/> writes it on, <see cref="Drop"/> forgets it. Outside a hold everything goes
/// straight through, so a game in which nothing is held writes exactly what it would have written.
/// </summary>
public sealed class HeldWriter(TextWriter inner) : TextWriter
{
    private readonly StringBuilder _held = new();
    private bool _holding;
    private bool _flushWanted;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    /// <summary>Writes on what is held, and holds what comes next.</summary>
    public void Hold()
    {
        Release();
        _holding = true;
    }

    /// <summary>Writes on what is held; from here everything goes straight through.</summary>
    public void Release()
    {
        _holding = false;
        if (_held.Length > 0) inner.Write(_held.ToString());
        _held.Clear();
        if (_flushWanted) inner.Flush();
        _flushWanted = false;
    }

    /// <summary>Forgets what is held (the lines of a move taken back); from here everything goes straight through.</summary>
    public void Drop()
    {
        _holding = false;
        _held.Clear();
        _flushWanted = false;
    }

    public override void Write(char value)
    {
        if (_holding) _held.Append(value);
        else inner.Write(value);
    }

    public override void Write(string? value)
    {
        if (_holding) _held.Append(value);
        else inner.Write(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (_holding) _held.Append(buffer, index, count);
        else inner.Write(buffer, index, count);
    }

    public override void Flush()
    {
        if (_holding) _flushWanted = true;
        else inner.Flush();
    }
}
