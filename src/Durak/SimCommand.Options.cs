/*
 * Builds the sim command: the shared play options plus its own flags for the record and for
 * rules-only play. The action has two paths: a process that does not play here hands the arguments
 * as given to a copy of the program and returns its exit code, while one that does reads the flags
 * into SimulationOptions, opens the record and calls Run.
 */
using System.CommandLine;
using Durak.Engine;
using Durak.Game;

namespace Durak;

internal static partial class SimCommand
{
    public static Command Create()
    {
        var play = PlayOptions.Create(sim: true);
        var record = CommandLine.OutputFile("--record", "Write every game as JSON lines to this file (- for standard output)", standardOutput: true);
        var rulesOnly = new Option<bool>("--rules-only") { Description = "Play through the rules alone: no table, no pauses" };
        var policy = new Option<string?>("--policy") { Description = "With --rules-only: random puts every seat on random legal play", HelpName = "random" };
        var sim = new Command("sim", "Play games headless as fast as possible and check the rules in every frame")
        {
            record, rulesOnly, policy,
        };
        play.AddTo(sim);
        CommandLine.Check(sim, result =>
        {
            // At most one error is added: a wrong name is reported first, and only a right one is
            // checked for --rules-only, without which the policy is refused.
            var policyName = result.GetValue(policy);
            if (policyName != null && policyName != "random") result.AddError($"--policy takes random, not {Log.Quote(policyName)}");
            else if (policyName != null && !result.GetValue(rulesOnly)) result.AddError("--policy needs --rules-only");
        });
        sim.SetAction(parse =>
        {
            // Played in a watched copy: hot code recompiled where the runtime compiles, and nothing left behind.
            if (!PlaysHere) return RunInCopy(CommandLine.Given);
            var (transferOnly, deck, houseRules) = play.Rules.Read(parse.CommandResult);
            var options = new SimulationOptions
            {
                Games = parse.GetValue(play.Games),
                Players = parse.GetValue(play.Players),
                Transfer = transferOnly,
                Deck = deck,
                HouseRules = houseRules,
                Seed = parse.GetValue(play.Seed),
                RulesOnly = parse.GetValue(rulesOnly),
                AllRandom = parse.GetValue(policy) == "random",
            };
            var recordPath = parse.GetValue(record);
            // The record is opened before any game is played, so a path that cannot be written
            // ends the command at once.
            using var output = CommandLine.OpenRecord(recordPath, out var problem);
            if (problem != null) return CommandLine.Refuse(sim, problem);
            // When the record takes standard output, the summary moves to standard error, so a
            // script reading the JSON lines never meets summary text among them.
            var summary = CommandLine.ToStandardOutput(recordPath) ? Console.Error : Console.Out;
            return Run(options, output, play.WorkersOf(parse), summary, parse.GetValue(play.Json));
        });
        return sim;
    }
}
