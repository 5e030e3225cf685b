using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using System.Threading.Channels;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// An outside program that plays seats over the seat protocol (docs/seat-protocol.md): started once, it gets
/// one question line a decision and answers one line naming a move by its number. Any other answer, none in
/// time or a program that has exited is a bad answer: one log line, and the seat makes the safe move. The
/// answer is only ever read as a number. A program that did not answer in time is stopped (a late answer
/// must not answer the next question) and started again for the next one, a few times at most.
/// </summary>
public sealed class BotProcess : IDisposable
{
    public const int MaxLineLength = 64 * 1024;
    public const int MaxStarts = 5;
    public const int MaxLoggedProblems = 20;

    private readonly string _program;
    private readonly IReadOnlyList<string> _arguments;
    private readonly TimeSpan _answerTime;
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private Process? _process;
    private Channel<Line>? _lines;
    private int _starts;
    private int _problems;

    private readonly record struct Line(string Text, bool TooLong);

    /// <param name="command">The program and its arguments as one line: words split at spaces, quotes group.</param>
    public BotProcess(string command, TimeSpan answerTime, Action<string> log, TimeProvider? time = null)
    {
        var words = CommandWords.Split(command);
        if (words.Count == 0) throw new ArgumentException("an empty command", nameof(command));
        (_program, _arguments) = (words[0], words.Skip(1).ToArray());
        Name = $"cmd:{Log.Quote(command)}";
        _answerTime = answerTime;
        _time = time ?? TimeProvider.System;
        _log = log;
    }

    /// <summary>How the program is named in log lines and summaries.</summary>
    public string Name { get; }

    public int BadAnswers { get; private set; }

    /// <summary>Starts the program now; false with the reason when it cannot be started at all.</summary>
    public bool TryStart(out string? problem)
    {
        Stop();
        problem = null;
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (var argument in _arguments) start.ArgumentList.Add(argument);
        try
        {
            _starts++;
            _process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            problem = $"cannot start {Log.Quote(_program)}: {ex.Message}";
            _process = null;
            return false;
        }
        var lines = _lines = Channel.CreateUnbounded<Line>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var output = _process.StandardOutput;
        new Thread(() => ReadLines(output, lines)) { IsBackground = true, Name = "bot output" }.Start();
        return true;
    }

    /// <summary>Lines of the program's output, each cut at <see cref="MaxLineLength"/>; the channel completes at its end.</summary>
    private static void ReadLines(StreamReader output, Channel<Line> lines)
    {
        var line = new StringBuilder();
        var tooLong = false;
        var buffer = new char[4096];
        try
        {
            int n;
            while ((n = output.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    if (buffer[i] == '\n')
                    {
                        lines.Writer.TryWrite(new Line(line.ToString(), tooLong));
                        line.Clear();
                        tooLong = false;
                    }
                    else if (line.Length < MaxLineLength) line.Append(buffer[i]);
                    else tooLong = true;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
        lines.Writer.TryComplete();
    }

    /// <summary>Asks the program for one of <paramref name="moves"/>; the safe move after a bad answer.</summary>
    public Move Ask(int game, in SeatView view, SeatMemory? memory, ReadOnlySpan<Move> moves)
    {
        if (moves.Length == 0) return Move.Pass;
        var question = SeatQuestion.Write(game, view, memory, moves);
        var answer = Exchange(question, out var problem);
        if (answer != null)
        {
            if (SeatQuestion.ReadAnswer(answer, moves.Length, out var why) is { } index) return moves[index];
            problem = $"answer {Log.Quote(answer)} is {why}";
        }
        BadAnswers++;
        var safe = SafeMove(moves);
        Report($"{Name} at seat {view.Seat} in game {game} ({SeatQuestion.PhaseName(view.Phase)}): {problem}; the seat {Says(safe)}");
        return safe;
    }

    /// <summary>Take as the defender, done or pass as any other seat; an opening attack lays the first card offered.</summary>
    public static Move SafeMove(ReadOnlySpan<Move> moves)
    {
        foreach (var kind in (ReadOnlySpan<MoveKind>)[MoveKind.Take, MoveKind.Done, MoveKind.Pass])
            foreach (var move in moves)
                if (move.Kind == kind) return move;
        return moves[0];
    }

    private static string Says(Move move) => move.Kind switch
    {
        MoveKind.Take => "takes",
        MoveKind.Done => "is done",
        MoveKind.Pass => "passes",
        _ => "plays " + move,
    };

    private string? Exchange(byte[] question, out string? problem)
    {
        problem = null;
        if (_process == null || _process.HasExited)
        {
            if (_starts >= MaxStarts)
            {
                problem = $"the program stopped {_starts} times and is not started again";
                return null;
            }
            if (!TryStart(out problem)) return null;
        }
        var exchange = ExchangeAsync(_process!, _lines!, question);
        try
        {
            var line = exchange.WaitAsync(_answerTime, _time).GetAwaiter().GetResult();
            if (line.TooLong)
            {
                problem = $"an answer longer than {MaxLineLength} characters";
                return null;
            }
            return line.Text;
        }
        catch (TimeoutException)
        {
            problem = $"no answer within {_answerTime.TotalSeconds:0.###} s";
            exchange.ContinueWith(t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            Stop();
            return null;
        }
        catch (Exception ex) when (ex is IOException or ChannelClosedException or ObjectDisposedException or InvalidOperationException)
        {
            problem = "the program exited";
            Stop();
            return null;
        }
    }

    private static async Task<Line> ExchangeAsync(Process process, Channel<Line> lines, byte[] question)
    {
        var input = process.StandardInput.BaseStream;
        await input.WriteAsync(question).ConfigureAwait(false);
        await input.FlushAsync().ConfigureAwait(false);
        return await lines.Reader.ReadAsync().ConfigureAwait(false);
    }

    private void Report(string line)
    {
        _problems++;
        if (_problems <= MaxLoggedProblems) _log(line);
        if (_problems == MaxLoggedProblems) _log($"{Name}: further bad answers are counted, not logged");
    }

    private void Stop()
    {
        var process = _process;
        _process = null;
        if (process == null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_process is { HasExited: false } process)
        {
            // A polite end first: its input closes, as at the end of a file.
            try
            {
                process.StandardInput.Close();
                process.WaitForExit(200);
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
            }
        }
        Stop();
    }
}

/// <summary>Splits a command line into words as a shell would for plain words and quotes, without running one.</summary>
public static class CommandWords
{
    /// <summary>Words split at white space; '…' keeps everything, "…" keeps all but \" and \\; \ escapes outside quotes.</summary>
    public static List<string> Split(string command)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var inWord = false;
        for (var i = 0; i < command.Length; i++)
        {
            var c = command[i];
            if (char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            inWord = true;
            if (c == '\'')
            {
                var end = command.IndexOf('\'', i + 1);
                if (end < 0) throw new ArgumentException("a ' without its end", nameof(command));
                word.Append(command, i + 1, end - i - 1);
                i = end;
            }
            else if (c == '"')
            {
                for (i++; ; i++)
                {
                    if (i >= command.Length) throw new ArgumentException("a \" without its end", nameof(command));
                    if (command[i] == '"') break;
                    if (command[i] == '\\' && i + 1 < command.Length && command[i + 1] is '"' or '\\') i++;
                    word.Append(command[i]);
                }
            }
            else if (c == '\\' && i + 1 < command.Length)
            {
                word.Append(command[++i]);
            }
            else
            {
                word.Append(c);
            }
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
