/*
 * Builds the replay command, which reads the chosen game from a record and hands it to the same
 * window that plain play uses. The record is read first, and the window opens only if that gives a
 * game. The game then travels through the set-up callback into the services' Next.Replay, where
 * the run starts on the replay screen.
 */
using System.CommandLine;
using Durak.Game;

namespace Durak;

/// <summary>durak replay: a recorded game played back in the window, with the replay viewer's controls and its analysis.</summary>
internal static class ReplayViewerCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A game record: JSON lines as --record writes them, or a kept game of the data folder's games/" };
        // Left out, this stays null rather than 1, and RecordedGame.Read is handed that null.
        var game = new Option<int?>("--game") { Description = "The game of this number in the record (1 for the first, the default)", HelpName = "N", CustomParser = CommandLine.Count(1, int.MaxValue) };
        var dataDir = CommandLine.Folder("--data-dir", "Keep preferences, the log and screenshots in this one folder");
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds", HelpName = "SECONDS", CustomParser = CommandLine.Seconds };
        var capture = CommandLine.OutputFile("--capture", "Save what the window shows as a PNG to this file once the first frames are shown", standardOutput: false);
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the terminal, not only warnings and errors" };
        var command = new Command("replay", "Watch a recorded game again at the table: step through it, jump along its timeline, see where it was lost")
        {
            file, game, dataDir, exitAfter, capture, verbose,
        };
        command.SetAction(parse =>
        {
            var path = parse.GetValue(file)!;
            // Read before the window opens: a record that cannot be played back is one line on the terminal.
            if (RecordedGame.Read(path, parse.GetValue(game), out var why) is not { } recorded)
            {
                Console.Error.WriteLine($"durak: {why}");
                // An unreadable record ends with the exit code for bad arguments, before any
                // window or data folder is set up.
                return CommandLine.BadArgumentsExit;
            }
            // A record that breaks partway is still shown: the reason and the line go to standard
            // error, and the window opens all the same.
            if (recorded.Replay.Why is { } broken)
                Console.Error.WriteLine($"durak: game {recorded.Record.Number} of {path} is played back up to line {recorded.Replay.BadLine}: {broken}");
            // There is no startup timeline here, and seed, developer mode and recording keep
            // WindowRun's defaults. Window calls the callback after registering the screens.
            return PlayCommand.Window(command, null, new PlayCommand.WindowRun
            {
                DataDir = parse.GetValue(dataDir),
                Scene = GameScreens.Replay,
                ExitAfter = parse.GetValue(exitAfter),
                Capture = parse.GetValue(capture),
                Verbose = parse.GetValue(verbose),
            }, runtime => GameServices.Of(runtime).Next.Replay = new ReplayRequest(recorded, GameScreens.MainMenu));
        });
        return command;
    }
}
