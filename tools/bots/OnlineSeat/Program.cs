using System.Diagnostics;
using Durak.Online;
using Durak.Rules;

// Sits one seat-protocol bot (docs/seat-protocol.md) at an online table (docs/online.md): every question the
// table asks its seat goes to the bot as one line, and the bot's answer goes back as the move. Without a
// command it answers the first move offered.
//
//   dotnet run --project tools/bots/OnlineSeat -- --server http://127.0.0.1:7420 --code ABCD-EFGH-JKMN-PQRS --name Bot
//   dotnet run --project tools/bots/OnlineSeat -- --server URL --create 3 --name Host --command "bash tools/bots/first-move.sh"
var options = args.Select((a, i) => (a, i)).Where(p => p.a.StartsWith("--", StringComparison.Ordinal))
    .ToDictionary(p => p.a, p => p.i + 1 < args.Length ? args[p.i + 1] : "");
if (!options.TryGetValue("--server", out var server) || !options.TryGetValue("--name", out var name) ||
    !(options.ContainsKey("--code") ^ options.ContainsKey("--create")))
{
    Console.Error.WriteLine("usage: OnlineSeat --server URL --name NAME (--code CODE | --create SEATS) [--command \"BOT COMMAND\"]");
    return 2;
}

Process? bot = null;
if (options.TryGetValue("--command", out var command))
{
    var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    bot = Process.Start(new ProcessStartInfo(words[0], words[1..]) { RedirectStandardInput = true, RedirectStandardOutput = true });
}

await using var client = new TableClient([server]);
var over = new TaskCompletionSource<TableEvent>();
var answers = new SemaphoreSlim(1);
client.Events += m =>
{
    foreach (var e in m.Events)
        if (e.E == "end") over.TrySetResult(e);
};
client.Table += m =>
{
    if (m.Result != null) over.TrySetResult(m.Result);
};
client.Lobby += m => Console.Error.WriteLine($"table {JoinCode.Display(m.Code)}: " +
    string.Join(", ", m.Seats.Select((s, i) => $"{i} {s.Name ?? s.Kind}{(s.Kind == "human" && !s.Connected ? " (away)" : "")}")));
client.Question += m => _ = Task.Run(async () =>
{
    await answers.WaitAsync();
    try
    {
        var question = SeatQuestionModel.Read(m.Question);
        var move = 0;
        if (bot != null)
        {
            await bot.StandardInput.WriteLineAsync(m.Question.GetRawText());
            await bot.StandardInput.FlushAsync();
            var line = await bot.StandardOutput.ReadLineAsync() ?? "";
            move = SeatQuestion.ReadAnswer(line, question.Moves.Count, out var problem) ?? 0;
            if (problem != null) Console.Error.WriteLine($"the bot's answer {line}: {problem}; answering 0");
        }
        await client.Answer(m.Id, move);
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"question {m.Id}: {ex.Message}");
    }
    finally
    {
        answers.Release();
    }
});

await client.Connect();
if (options.TryGetValue("--create", out var seats))
{
    var seated = await client.Create(name, new TableSettings { Players = int.Parse(seats, System.Globalization.CultureInfo.InvariantCulture) });
    Console.WriteLine($"join code {JoinCode.Display(seated.Code)}; press Enter to start");
    Console.ReadLine();
    await client.Start();
}
else
{
    await client.Join(options["--code"], name);
}
var end = await over.Task;
Console.WriteLine($"game over: {end.Result}{(end.Seat is { } s ? $" seat {s}" : "")}");
bot?.Kill();
return 0;
