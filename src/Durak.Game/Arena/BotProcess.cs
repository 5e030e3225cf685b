using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using System.Threading.Channels;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// An outside program that plays seats over the seat protocol (docs/seat-protocol.md): started once, it gets
/// one question line a decision and answers one line naming a move by its number. Any other answer, none in
/// time, a line written before its question (a stale line) or a program that has exited is a bad answer: one
/// log line, and the seat makes the safe move. The answer is only ever read as a number. What the program
/// writes and nobody has read yet is bounded: a program that writes more is flooding, and is stopped. A
/// program that did not answer in time is stopped too (a late answer must not answer the next question), and
/// started again for the next one, a few times at most. It runs in a process group of its own, which is
/// ended whole, so nothing it started outlives it.
/// </summary>
public sealed class BotProcess : IDisposable
{
    public const int MaxLineLength = 64 * 1024;
    public const int MaxStarts = 5;
    public const int MaxLoggedProblems = 20;

    /// <summary>Lines the program may have written ahead of its questions before it counts as flooding.</summary>
    public const int MaxWaitingLines = 16;

    /// <summary>Characters it may have written ahead, likewise.</summary>
    public const int MaxWaitingChars = 256 * 1024;

    private readonly string _program;
    private readonly IReadOnlyList<string> _arguments;
    private readonly TimeSpan _answerTime;
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly CancellationToken _stop;
    private Process? _process;
    private Output? _output;
    private int _starts;
    private int _problems;
    private int _asked;

    /// <summary>A line of output and the number of the question that was out when it was complete.</summary>
    private readonly record struct Line(string Text, bool TooLong, int Question);

    /// <summary>What one start of the program wrote and nobody has read yet, bounded.</summary>
    private sealed class Output
    {
        public readonly Channel<Line> Lines = Channel.CreateBounded<Line>(new BoundedChannelOptions(MaxWaitingLines)
        {
            SingleReader = true, SingleWriter = true, FullMode = BoundedChannelFullMode.Wait,
        });

        public int WaitingChars;
        public volatile bool Flooded;
    }

    /// <param name="command">The program and its arguments as one line: words split at spaces, quotes group.</param>
    /// <param name="stop">Ends a wait for an answer at once (with <see cref="OperationCanceledException"/>): the run is stopping.</param>
    public BotProcess(string command, TimeSpan answerTime, Action<string> log, TimeProvider? time = null, CancellationToken stop = default)
    {
        _stop = stop;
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

    private int _bad;

    public int BadAnswers => Volatile.Read(ref _bad);

    /// <summary>How many times the program was stopped for writing more than it was asked.</summary>
    public int Floods { get; private set; }

    /// <summary>Starts the program now; false with the reason when it cannot be started at all.</summary>
    public bool TryStart(out string? problem)
    {
        Stop();
        problem = null;
        if (ProcessControl.FindProgram(_program) is not { } program)
        {
            _starts++;
            problem = $"cannot start {Log.Quote(_program)}: no such program that may be run";
            return false;
        }
        var start = ProcessControl.InOwnGroup(program, _arguments);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.StandardOutputEncoding = new UTF8Encoding(false);
        start.StandardInputEncoding = new UTF8Encoding(false);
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
        var output = _output = new Output();
        var process = _process;
        // What it left running in the background may hold its output open: its exit ends them, so that the
        // output ends and the next question hears that the program exited instead of waiting out its time.
        var leader = process.Id;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => ProcessControl.EndGroup(leader);
        new Thread(() => ReadLines(process, output)) { IsBackground = true, Name = "bot output" }.Start();
        return true;
    }

    /// <summary>
    /// Lines of the program's output, each cut at <see cref="MaxLineLength"/>, each marked with the question
    /// out when it was complete; the channel completes at the output's end. A program that gets too far ahead
    /// of its questions is flooding: it is stopped there.
    /// </summary>
    private void ReadLines(Process process, Output output)
    {
        var line = new StringBuilder();
        var tooLong = false;
        var buffer = new char[4096];
        try
        {
            var reader = process.StandardOutput;
            int n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                // What one read brings was written before any question that goes out from now on.
                var asked = Volatile.Read(ref _asked);
                for (var i = 0; i < n; i++)
                {
                    if (buffer[i] == '\n')
                    {
                        var text = line.ToString();
                        if (Interlocked.Add(ref output.WaitingChars, text.Length) > MaxWaitingChars ||
                            !output.Lines.Writer.TryWrite(new Line(text, tooLong, asked)))
                        {
                            output.Flooded = true;
                            EndGroupOf(process);
                            output.Lines.Writer.TryComplete();
                            return;
                        }
                        line.Clear();
                        tooLong = false;
                    }
                    else if (line.Length < MaxLineLength) line.Append(buffer[i]);
                    else tooLong = true;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        output.Lines.Writer.TryComplete();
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
        Interlocked.Increment(ref _bad);
        var safe = SafeMove(moves);
        Report($"{Name} at seat {view.Seat} in game {game} ({SeatQuestion.PhaseName(view.Phase)}): {problem}; the seat {Says(safe)}",
            always: ReferenceEquals(problem, FloodProblem));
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
        if (_process == null || _process.HasExited || _output!.Flooded)
        {
            if (_process != null && _output!.Flooded)
            {
                // What it wrote ahead goes with it; the flood counts as one bad answer of its own.
                Flooded();
                Interlocked.Increment(ref _bad);
                Report($"{Name}: {FloodProblem}", always: true);
            }
            Stop();
            if (_starts >= MaxStarts)
            {
                problem = $"the program stopped {_starts} times and is not started again";
                return null;
            }
            if (!TryStart(out problem)) return null;
        }
        var output = _output!;
        // The question's number goes out before the question: a line complete before it is stale.
        var asked = Interlocked.Increment(ref _asked);
        var exchange = ExchangeAsync(_process!, output, question, asked, Stale);
        try
        {
            var line = exchange.WaitAsync(_answerTime, _time, _stop).GetAwaiter().GetResult();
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
            if (output.Flooded)
            {
                Flooded();
                problem = FloodProblem;
            }
            else
            {
                problem = "the program exited";
            }
            Stop();
            return null;
        }
    }

    private static readonly string FloodProblem =
        $"the program wrote more than {MaxWaitingLines} lines or {MaxWaitingChars} characters ahead of its questions and was stopped";

    private void Flooded()
    {
        Floods++;
        _output!.Flooded = false;
    }

    // A line written before its question answers nothing: each is a bad answer of its own.
    private void Stale(Line line)
    {
        Interlocked.Increment(ref _bad);
        Report($"{Name}: a line written before its question ({Log.Quote(line.TooLong ? "..." : Shorten(line.Text))}) answers nothing");
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static async Task<Line> ExchangeAsync(Process process, Output output, byte[] question, int asked, Action<Line> stale)
    {
        var input = process.StandardInput.BaseStream;
        await input.WriteAsync(question).ConfigureAwait(false);
        await input.FlushAsync().ConfigureAwait(false);
        while (true)
        {
            var line = await output.Lines.Reader.ReadAsync().ConfigureAwait(false);
            Interlocked.Add(ref output.WaitingChars, -line.Text.Length);
            if (line.Question >= asked) return line;
            stale(line);
        }
    }

    // A flood is logged past the cap: it stops the program, which happens a few times at most, and the stale
    // lines before it would otherwise use up the lines a log is allowed.
    private void Report(string line, bool always = false)
    {
        if (always)
        {
            _log(line);
            return;
        }
        var problems = Interlocked.Increment(ref _problems);
        if (problems <= MaxLoggedProblems) _log(line);
        if (problems == MaxLoggedProblems) _log($"{Name}: further bad answers are counted, not logged");
    }

    private void Stop()
    {
        var process = _process;
        _process = null;
        if (process == null) return;
        EndGroupOf(process);
        process.Dispose();
    }

    /// <summary>Ends the program and everything it started, even if it has exited itself.</summary>
    private static void EndGroupOf(Process process)
    {
        try
        {
            ProcessControl.EndGroup(process.Id);
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
        {
        }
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
