using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>A test on a real table screen; after every frame the table must show what the rules hold.</summary>
public abstract class TableTest : EngineTest
{
    private Table? _table;

    protected TableTest()
    {
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
    }

    protected GameServices Services => GameServices.Of(Host.Runtime);

    protected Table Table => _table is { IsDestroyed: false } table ? table : _table = Host.Runtime.Scenes.FindObjectOfType<Table>()!;
    protected TableView View => Table.View;
    protected GameState Game => Table.Game;
    protected SeatPlace Place(int id) => View.Seats[id];

    /// <summary>Opens the table for a number of players; without <paramref name="loop"/> nobody plays by itself.</summary>
    protected void OpenTable(int players, bool deck52 = false, bool transfer = false, bool loop = false, RuleSet? rules = null)
    {
        Host.Runtime.Store.SetInt(SettingKeys.PlayerCount, players);
        Services.Settings.StoreRules((rules ?? RuleSet.Classic).ForTable(rules?.DeckSize is { } size and not 36 ? size : deck52 ? 52 : 36, transfer));
        Host.Load(players switch { 2 => "Game2Players", 3 => "Game3Players", _ => "Game4to6Players" });
        _table = null;
        Table.StartRoundLoop = loop;
        Host.Step();
    }

    protected void CheckCards()
    {
        if (_table is not { IsDestroyed: false } table || table.View.IsTakingUp) return;
        var problems = table.View.Differences(table.Game);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    protected CardView C(string code) => View.CardOf(Card.Parse(code));

    protected static string Codes(IEnumerable<CardView> cards) => string.Join(" ", cards.Select(c => c.Code));

    protected static string Codes(IEnumerable<Card> cards) => string.Join(" ", cards.Select(c => c.Code));

    /// <summary>The board's pairs as "7H/8H 7D": each attacking card, and the card that beat it.</summary>
    protected string BoardCodes => string.Join(" ", View.Board.Select(p => p.Beating == null ? p.Attacking.Code : $"{p.Attacking.Code}/{p.Beating.Code}"));

    /// <summary>
    /// Puts the table into a known state: these hands (in seat order), this stock (bottom first), this trump and
    /// this board ("7H/8H 7D": 7H beaten by 8H, 7D open); every other card lies in the discard pile. The attack
    /// is <paramref name="attacker"/>'s, and the open question the one given (the attack's by default).
    /// </summary>
    protected void Rig(Suit trump, string[][] hands, string[]? stock = null, int attacker = 0, string board = "",
        Phase phase = Phase.Attack, int? question = null, int? start = null, bool[]? playing = null, ThrowInLap? lap = null,
        string shown = "", bool? discarded = null)
    {
        var used = new HashSet<Card>();
        IReadOnlyList<Card> Cards(IEnumerable<string> codes) => codes.Select(Card.Parse)
            .Select(c => used.Add(c) ? c : throw new ArgumentException($"{c} is given twice")).ToList();
        var handCards = hands.Select(h => Cards(h)).ToList();
        while (handCards.Count < Game.Seats) handCards.Add([]);
        var stockCards = Cards(stock ?? []);
        var pairs = board.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('/'))
            .Select(p => (Cards([p[0]])[0], p.Length > 1 ? Cards([p[1]])[0] : Card.None)).ToList();
        Table.Load(new Position
        {
            Rules = Table.Rules,
            Trump = trump,
            TrumpCard = stockCards.Count > 0 ? stockCards[0] : Card.None,
            Hands = handCards,
            Stock = stockCards,
            Discard = Table.Rules.NewDeck().Where(c => !used.Contains(c)).ToList(),
            Board = pairs,
            Attacker = attacker,
            Phase = phase,
            QuestionSeat = question,
            DefenderStartHand = start,
            Playing = playing,
            Lap = lap,
            ShownTrumps = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card.Parse).ToList(),
            HasDiscarded = discarded,
            AutoResolve = false,
        });
    }

    /// <summary>Runs an asynchronous table operation on the fake clock until it ends; returns the time it took.</summary>
    protected double Await(Func<Task> operation, float timeoutSeconds = 30)
    {
        var start = Host.ElapsedMilliseconds;
        var task = Host.Run(operation);
        Assert.True(Host.RunUntil(() => task.IsCompleted, timeoutSeconds, 0.001f), "the operation did not end");
        task.GetAwaiter().GetResult();
        return Host.ElapsedMilliseconds - start;
    }
}
