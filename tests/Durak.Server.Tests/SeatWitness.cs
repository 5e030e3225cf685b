using System.Text.Json;
using Durak.Online;
using Durak.Rules;

namespace Durak.Server.Tests;

/// <summary>
/// Goes through every message one seat received, in order, and checks that no card in any of them is one
/// the seat could not see: each must be in its own hand (dealt to it, drawn by it, taken by it) or have lain
/// open on the table. Its own hand in each question and view must be what it followed from the events.
/// </summary>
internal sealed class SeatWitness(int seat)
{
    private HashSet<string> _mine = [];
    private HashSet<string> _open = [];

    public List<string> Dealt { get; } = [];
    public List<string> Drawn { get; } = [];

    public void Follow(IEnumerable<object> messages)
    {
        var n = 0;
        foreach (var message in messages)
        {
            n++;
            switch (message)
            {
                case EventsMessage events:
                    foreach (var e in events.Events) Event(e, n);
                    break;
                case QuestionMessage question:
                    View(SeatQuestionModel.Read(question.Question), question.Question, n);
                    break;
                case TableMessage table:
                    // Taken up afresh: the seat's whole story is told again, and must hold as it did.
                    (_mine, _open) = ([], []);
                    Dealt.Clear();
                    Drawn.Clear();
                    foreach (var e in table.History ?? []) Event(e, n);
                    View(SeatQuestionModel.Read(table.View), table.View, n);
                    break;
                case LobbyMessage lobby:
                    Assert.True(Cards(JsonSerializer.SerializeToElement(lobby, OnlineJson.Default.LobbyMessage)).Count == 0, $"message {n}: a card in the lobby");
                    break;
            }
        }
    }

    private void Event(TableEvent e, int n)
    {
        switch (e.E)
        {
            case "start":
                Assert.Equal(e.Hands![seat], e.Hand!.Count);
                _open.Add(e.TrumpCard!);
                foreach (var card in e.Hand) _mine.Add(card);
                Dealt.AddRange(e.Hand);
                break;
            case "draw":
                if (e.Seat == seat)
                {
                    Assert.NotNull(e.Card);
                    _mine.Add(e.Card);
                    Drawn.Add(e.Card);
                }
                else Assert.True(e.Card == null, $"message {n}: seat {seat} was told seat {e.Seat} drew {e.Card}");
                break;
            case "answer":
                // Every answer is given before the table: a card laid, beaten with or shown is open from then on.
                if (e.Card != null)
                {
                    if (e.Seat == seat) Assert.True(_mine.Contains(e.Card), $"message {n}: seat {seat} answered with {e.Card}, not in its hand");
                    _open.Add(e.Card);
                }
                break;
            case "attack" or "beat" or "show":
                // A shown trump stays in the hand it came from.
                if (e.Seat == seat && e.E != "show") Assert.True(_mine.Remove(e.Card!), $"message {n}: seat {seat} played {e.Card}, not in its hand");
                _open.Add(e.Card!);
                break;
            case "take":
                foreach (var card in e.Cards!)
                {
                    Assert.Contains(card, _open);
                    if (e.Seat == seat) _mine.Add(card);
                }
                break;
            case "discard":
                foreach (var card in e.Cards!) Assert.Contains(card, _open);
                break;
        }
        foreach (var card in Cards(JsonSerializer.SerializeToElement(e, OnlineJson.Default.TableEvent)))
            Assert.True(_mine.Contains(card) || _open.Contains(card), $"message {n}: seat {seat} was told of {card} ({e.E})");
    }

    private void View(SeatQuestionModel view, JsonElement raw, int n)
    {
        Assert.Equal(seat, view.Seat);
        Assert.Equal(_mine.Order(), view.Hand.Order());
        foreach (var card in Cards(raw))
            Assert.True(_mine.Contains(card) || _open.Contains(card), $"message {n}: seat {seat} was shown {card} in a {view.Question} question");
    }

    /// <summary>Every string in the JSON that reads as a card.</summary>
    private static List<string> Cards(JsonElement element)
    {
        var found = new List<string>();
        Walk(element);
        return found;

        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item);
                    break;
                case JsonValueKind.String:
                    if (Card.TryParse(e.GetString() ?? "", out _)) found.Add(e.GetString()!);
                    break;
            }
        }
    }
}
