using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>A test on a real table screen; after every frame no card may be lost or in two places.</summary>
public abstract class TableTest : EngineTest
{
    protected TableTest()
    {
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
    }

    protected LevelManager Table => LevelManager.Instance!;
    protected AbstractPlayer Seat(int id) => Table.AllPlayers[id];

    /// <summary>Opens the table for a number of players; without <paramref name="loop"/> nobody plays by itself.</summary>
    protected void OpenTable(int players, bool deck52 = false, bool transfer = false, bool loop = false, RuleSet? rules = null)
    {
        Prefs.SetInt(GlobalSettingsManager.PlayerCountKey, players);
        GlobalSettingsManager.StoreRules((rules ?? RuleSet.Classic).ForTable(rules?.DeckSize is { } size and not 36 ? size : deck52 ? 52 : 36, transfer));
        Host.Load(players switch { 2 => "Game2Players", 3 => "Game3Players", _ => "Game4to6Players" });
        Table.StartRoundLoop = loop;
        Host.Step();
    }

    protected void CheckCards()
    {
        if (LevelManager.Instance is not { IsDestroyed: false } table) return;
        var problems = table.FindCardProblems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    protected Card C(string code) => Table.AllDeckCards.Single(c => c.Code == code);

    protected static string Codes(IEnumerable<Card> cards) => string.Join(" ", cards.Select(c => c.Code));

    /// <summary>
    /// Puts the table into a known state: these hands, this stock (bottom first), this trump; every other
    /// card goes to the discard pile; the board is empty and each seat counts its hand as its start count.
    /// </summary>
    protected void Rig(Suit trump, string[][] hands, params string[] stock)
    {
        var t = Table;
        t.Trump = trump;
        foreach (var p in t.AllPlayers) p.AllCards.Clear();
        t.CardsDeck.Clear();
        t.AllPlayingCards.Clear();
        var used = new HashSet<Card>();
        for (var seat = 0; seat < hands.Length; seat++)
            foreach (var code in hands[seat])
            {
                var card = C(code);
                used.Add(card);
                card.IsHand = false;
                card.TargetPosition = default;
                t.AllPlayers[seat].AddCard(card);
            }
        foreach (var code in stock)
        {
            var card = C(code);
            used.Add(card);
            card.Transform.SetParent(t.CardDeckLayout!.Transform, worldPositionStays: false);
            card.IsFront = false;
            card.UpdateView();
            t.CardsDeck.Add(card);
        }
        foreach (var card in t.AllDeckCards.Where(c => !used.Contains(c)))
            t.MoveToBeat(card);
        foreach (var p in t.AllPlayers) p.SetOnStartTurnCardCount();
        t.CheckGetLastCardFromDeck();
    }

    /// <summary>Lays a card from a seat's hand as an attacking card, as a seat does.</summary>
    protected void Lay(int seat, string code)
    {
        var card = C(code);
        Seat(seat).AllCards.Remove(card);
        card.Transform.SetParent(Table.NeutralCardParent!.Transform);
        Table.ThrowCardOnBoard(card, Seat(seat));
    }

    /// <summary>Beats an attacking card with a card from the defender's hand.</summary>
    protected void Beat(int seat, string attacking, string beating)
    {
        var card = C(beating);
        Seat(seat).AllCards.Remove(card);
        card.Transform.SetParent(Table.NeutralCardParent!.Transform);
        Table.BeatCardOnBoard(C(attacking), card);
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
