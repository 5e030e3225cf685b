using System.Globalization;
using System.Text.Json;
using Durak.Engine;
using RCard = Durak.Rules.Card;

namespace Durak.Game.Tests;

/// <summary>
/// Recorded games told through the narrator in every language: each event of the record gets its line, of
/// its kind, about its seat, naming its cards or count, with every term there and every placeholder filled.
/// </summary>
public sealed class RecordedGamesNarrationTests
{
    private static readonly Lazy<string[]> Record = new(MakeRecord);

    // Games on the rules alone over the variants, the house rules and two to six seats; seat 0 plays at
    // random (so it transfers and shows what the others would not), and some games play on to the fool.
    private static string[] MakeRecord()
    {
        RuleSet[] rulesets =
        [
            new(), new() { Transfer = true }, new() { Transfer = true, ShowTrumpTransfer = true, FirstBoutLimit = 5 },
            new() { DeckSize = 52, Transfer = true, ShowTrumpTransfer = true, ThrowIn = ThrowInRule.Neighbours },
            new() { DeckSize = 24, Transfer = true },
        ];
        var text = new StringWriter();
        for (var game = 0; game < 60; game++)
        {
            var rules = rulesets[game % rulesets.Length];
            var seats = 2 + game % (rules.MaxSeats - 1);
            var seed = 100 + game;
            using var writer = new RecordWriter(text, () => seed);
            var state = GameState.Deal(rules, seats, seed, writer, watchedSeat: game % 2 == 0 ? 0 : -1);
            IPolicy[] policies = [new RandomPolicy(new Random(seed)), .. Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, seats - 1)];
            Assert.True(Playout.Run(state, policies));
        }
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static TheoryData<string> Languages() => [.. ShippedTexts.Codes];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_event_of_a_record_is_told_in(string language)
    {
        var texts = new ShippedTexts(language);
        var heard = new List<NarratedLine>();
        var narrator = new Narrator(texts, heard.Add);
        var kinds = new HashSet<NarrationKind>();
        var (pairs, defender, passedOn) = (0, -1, false);
        var passLine = "";
        var (drawing, drawn) = (-1, 0);

        for (var i = 0; i < Record.Value.Length; i++)
        {
            using var json = JsonDocument.Parse(Record.Value[i]);
            var e = json.RootElement;
            var kind = e.GetProperty("e").GetString();
            var seat = e.TryGetProperty("seat", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : -1;
            heard.Clear();
            Tell(narrator, kind!, e, seat);
            var where = $"{language}, line {i + 1} {Record.Value[i]}: [{string.Join(" / ", heard.Select(h => h.Text))}]";

            foreach (var line in heard)
            {
                kinds.Add(line.Kind);
                Assert.True(line.Text.Length > 0 && line.Text.IndexOfAny(['$', '{', '}', '|']) < 0 && !line.Text.Contains('_'), where);
                if (line.Seat > 0) Assert.True(line.Text.Contains(texts.Translate(PlayText.SeatTerm(line.Seat))), $"{where}: no name");
            }
            Assert.True(texts.Missing.Count == 0, $"{where}: missing {string.Join(", ", texts.Missing)}");

            // The cards drawn in a row are told at the next event that is not a draw of the same seat.
            var own = heard;
            if (drawn > 0 && !(kind == "draw" && seat == drawing))
            {
                Assert.True(heard.Count > 0 && heard[0] is { Kind: NarrationKind.Draw } d && d.Seat == drawing && d.Text.Contains(Number(drawn)), $"{where}: the draws");
                own = heard.Skip(1).ToList();
                (drawing, drawn) = (-1, 0);
            }
            switch (kind)
            {
                case "start":
                    One(NarrationKind.Start, -1, Name(CardOf(e, "stock") ?? LastDealt(e)));
                    (pairs, defender) = (0, -1);
                    break;
                case "attack":
                    var transfer = pairs > 0 && seat == defender;
                    One(pairs == 0 ? NarrationKind.Attack : transfer ? NarrationKind.Transfer : NarrationKind.ThrowIn, seat, Name(CardOf(e, "card")!.Value));
                    (passedOn, passLine) = (transfer, own[0].Text);
                    pairs++;
                    break;
                case "show":
                    One(NarrationKind.Show, seat, Name(CardOf(e, "card")!.Value));
                    (passedOn, passLine) = (true, own[0].Text);
                    break;
                case "beat":
                    One(NarrationKind.Beat, seat, Name(CardOf(e, "card")!.Value), Name(CardOf(e, "on")!.Value));
                    break;
                case "take":
                    One(NarrationKind.Take, seat, Number(e.GetProperty("cards").GetArrayLength()));
                    pairs = 0;
                    break;
                case "discard":
                    One(NarrationKind.Discard, -1, Number(e.GetProperty("cards").GetArrayLength()));
                    pairs = 0;
                    break;
                case "draw":
                    Assert.True(own.Count == 0, where);
                    (drawing, drawn) = (seat, drawn + 1);
                    break;
                case "out":
                    One(NarrationKind.Out, seat);
                    break;
                case "roles":
                    defender = e.GetProperty("defender").GetInt32();
                    // After a transfer the roles go without a line when they are where the transfer's line said.
                    if (!(passedOn && own.Count == 0)) One(NarrationKind.Roles, e.GetProperty("attacker").GetInt32());
                    else if (defender > 0) Assert.True(passLine.Contains(texts.Translate(PlayText.SeatTerm(defender))), $"{where}: the transfer named another seat");
                    passedOn = false;
                    break;
                case "end":
                    One(NarrationKind.End, seat);
                    break;
                default:
                    Assert.Fail($"{where}: an event the test does not know");
                    break;
            }

            void One(NarrationKind expected, int about, params string[] named)
            {
                Assert.True(own.Count == 1 && own[0].Kind == expected && own[0].Seat == about, $"{where}: expected one {expected} line about seat {about}");
                foreach (var piece in named) Assert.True(own[0].Text.Contains(piece), $"{where}: \"{piece}\" not told");
            }
        }
        // A move taken back is the table's own line, not a record's.
        Assert.Empty(Enum.GetValues<NarrationKind>().Except(kinds).Except([NarrationKind.TakenBack]));
    }

    /// <summary>
    /// Games played through the table in each language (two to six seats, both variants, both decks, the human
    /// seat played by the pointer): the table's log tells every event it shows, line for line what the
    /// narrator tells of the record the same table wrote.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void A_table_tells_every_event_of_its_game_in(string language)
    {
        var options = new SimulationOptions { Seed = 2500, AssetsDir = Durak.Testing.RepoPaths.Assets };
        foreach (var index in new[] { 0, 1, 2, 3, 4, 5, 7 })
        {
            var record = new StringWriter();
            var told = new List<string>();
            var game = Simulator.PlayOne(options, index, record, opened: _ =>
            {
                LocalizationService.Current.SetLanguage(language);
                EngineRuntime.Current.Scenes.FindObjectOfType<TableNarration>()!.Said += line => told.Add(line.Text);
            });
            Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));

            var expected = new List<string>();
            var narrator = new Narrator(new ShippedTexts(language), line => expected.Add(line.Text));
            foreach (var line in record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var json = JsonDocument.Parse(line);
                var e = json.RootElement;
                var seat = e.TryGetProperty("seat", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : -1;
                Tell(narrator, e.GetProperty("e").GetString()!, e, seat);
            }
            narrator.Flush();
            Assert.True(told.Count > 20, $"game {index}: {told.Count} lines");
            Assert.Equal(expected, told);
        }
    }

    private static void Tell(Narrator narrator, string kind, JsonElement e, int seat)
    {
        switch (kind)
        {
            case "start": narrator.Start(e.GetProperty("players").GetInt32(), CardOf(e, "stock") ?? LastDealt(e)); break;
            case "attack": narrator.Laid(seat, CardOf(e, "card")!.Value); break;
            case "show": narrator.Shown(seat, CardOf(e, "card")!.Value); break;
            case "beat": narrator.Beaten(seat, CardOf(e, "card")!.Value, CardOf(e, "on")!.Value); break;
            case "take": narrator.Taken(seat, Cards(e.GetProperty("cards"))); break;
            case "discard": narrator.Discarded(Cards(e.GetProperty("cards"))); break;
            case "draw": narrator.Drawn(seat, CardOf(e, "card")!.Value); break;
            case "out": narrator.Out(seat); break;
            case "roles": narrator.Roles(e.GetProperty("attacker").GetInt32(), e.GetProperty("defender").GetInt32()); break;
            case "end":
                var outcome = e.GetProperty("result").GetString() switch { "loser" => Outcome.Loser, "draw" => Outcome.Draw, _ => Outcome.PlayerOut };
                narrator.Ended(outcome, seat);
                break;
        }
    }

    // A card field; for "stock", its bottom card (the trump card), or none when the whole deck was dealt.
    private static RCard? CardOf(JsonElement e, string name)
    {
        var value = e.GetProperty(name);
        if (value.ValueKind == JsonValueKind.Array) return value.GetArrayLength() > 0 ? RCard.Parse(value[0].GetString()!) : null;
        return RCard.Parse(value.GetString()!);
    }

    private static RCard LastDealt(JsonElement e)
    {
        var hands = e.GetProperty("hands");
        var last = hands[hands.GetArrayLength() - 1];
        return RCard.Parse(last[last.GetArrayLength() - 1].GetString()!);
    }

    private static RCard[] Cards(JsonElement array) => array.EnumerateArray().Select(c => RCard.Parse(c.GetString()!)).ToArray();

    private static string Name(RCard card) => PlayText.Name(card);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
