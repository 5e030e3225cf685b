namespace Durak.Rules;

/// <summary>
/// Reads a text line by line, never holding more than <see cref="MaxLength"/> characters of one: a longer line
/// is said to be too long as soon as it is, and the rest of it is skipped on the next read.
/// </summary>
public sealed class BoundedLines(TextReader reader, int maxLength = BoundedLines.DefaultMaxLength)
{
    /// <summary>A record's longest line, a start line of 52 cards, is under 2 KiB; a megabyte is no record's.</summary>
    public const int DefaultMaxLength = 1 << 20;

    private readonly char[] _buffer = new char[16 * 1024];
    private readonly System.Text.StringBuilder _line = new();
    private int _at;
    private int _end;
    private bool _skipping;
    private int _number;

    public int MaxLength => maxLength;

    /// <summary>The next line with its number from 1, its text null where it is too long; null at the end of the text.</summary>
    public (int Number, string? Text)? Next() => TryRead(out var line, out _) ? (++_number, line) : null;

    /// <summary>The next line without its end; null at the end of the text. A line too long comes back as null text with <paramref name="tooLong"/>.</summary>
    public bool TryRead(out string? line, out bool tooLong)
    {
        line = null;
        tooLong = false;
        _line.Clear();
        var any = false;
        while (true)
        {
            if (_at == _end)
            {
                _end = reader.Read(_buffer, 0, _buffer.Length);
                _at = 0;
                if (_end <= 0)
                {
                    _end = 0;
                    var skipped = _skipping;
                    _skipping = false;
                    if (!any || skipped) return false;
                    line = _line.ToString();
                    return true;
                }
            }
            var newline = Array.IndexOf(_buffer, '\n', _at, _end - _at);
            var stop = newline < 0 ? _end : newline;
            if (_skipping)
            {
                _at = newline < 0 ? _end : newline + 1;
                if (newline >= 0) _skipping = false;
                continue;
            }
            any = true;
            if (_line.Length + (stop - _at) > maxLength)
            {
                _line.Clear();
                _at = newline < 0 ? _end : newline + 1;
                _skipping = newline < 0;
                tooLong = true;
                return true;
            }
            _line.Append(_buffer, _at, stop - _at);
            _at = newline < 0 ? _end : newline + 1;
            if (newline >= 0)
            {
                if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
                line = _line.ToString();
                return true;
            }
        }
    }
}
