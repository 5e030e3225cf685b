/*
 * Turns a seat's view of the game into one line of UTF-8 JSON and turns the reply back into a move
 * number. Write lists the legal moves in the order given, so a move's place in that array is its
 * only number; nothing here keeps the list. The caller must hold the same moves in the same order
 * until ReadAnswer, given their count, returns an index into them. The methods share no state, and
 * a bad reply comes back as null with a reason rather than as an exception.
 */
using System.Text.Json;

namespace Durak.Rules;

/// <summary>
/// One question of the seat protocol as a JSON line: what the seat may see, what it remembers, and the legal
/// moves numbered from 0 (docs/seat-protocol.md).
/// </summary>
public static class SeatQuestion
{
    /// <summary>
    /// Two-word phases need their own arm: lower-casing alone would turn DefenceAll into
    /// "defenceall", not "defence_all". These strings are what the reader of the line matches on.
    /// </summary>
    public static string PhaseName(Phase phase) => phase switch
    {
        Phase.Attack => "attack",
        Phase.Defence => "defence",
        Phase.Transfer => "transfer",
        Phase.DefenceAll => "defence_all",
        Phase.AddForTaker => "add_for_taker",
        Phase.Adding => "adding",
        Phase.ThrowIn => "throw_in",
        Phase.LapDefence => "lap_defence",
        _ => phase.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Taken from the enum member's name, so renaming a MoveKind also changes the text sent.
    /// </summary>
    public static string KindName(MoveKind kind) => kind.ToString().ToLowerInvariant();

    public static byte[] Write(int game, in SeatView view, SeatMemory? memory, ReadOnlySpan<Move> moves)
    {
        // A question fits in a few kilobytes: one buffer, written once.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes its last bytes into the buffer, so this block must close
        // before WrittenCount is read below.
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("game", game);
            j.WriteNumber("seat", view.Seat);
            j.WriteNumber("seats", view.Seats);
            j.WriteStartObject("rules");
            j.WriteNumber("deck", view.Rules.DeckSize);
            j.WriteBoolean("transfer", view.Rules.Transfer);
            if (view.Rules.FirstBoutLimit is { } limit) j.WriteNumber("firstBoutLimit", limit);
            else j.WriteNull("firstBoutLimit");
            j.WriteString("throwIn", RuleSet.ThrowInName(view.Rules.ThrowIn));
            j.WriteBoolean("showTrumpTransfer", view.Rules.ShowTrumpTransfer);
            j.WriteEndObject();
            j.WriteString("trump", view.Trump.ToString());
            j.WriteString("trumpCard", view.TrumpCard.Code);
            j.WriteNumber("attacker", view.Attacker);
            j.WriteNumber("defender", view.Defender);
            j.WriteString("question", PhaseName(view.Phase));
            j.WriteNumber("askedPair", view.AskedPair);
            j.WriteNumber("laidInQuestion", view.LaidInQuestion);
            j.WriteNumber("beatenInQuestion", view.BeatsInQuestion);
            Cards(j, "hand", view.Hand);
            // Pairs go out in board order, beaten ones too, so an element's index is the number
            // that askedPair and a beat's "pair" refer to.
            j.WriteStartArray("board");
            for (var pair = 0; pair < view.Pairs; pair++)
            {
                j.WriteStartObject();
                j.WriteString("attack", view.AttackCard(pair).Code);
                if (view.BeatCard(pair).IsNone) j.WriteNull("beat");
                else j.WriteString("beat", view.BeatCard(pair).Code);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            Cards(j, "discard", view.Discard);
            j.WriteStartArray("hands");
            for (var seat = 0; seat < view.Seats; seat++) j.WriteNumberValue(view.HandCount(seat));
            j.WriteEndArray();
            j.WriteStartArray("playing");
            for (var seat = 0; seat < view.Seats; seat++) j.WriteBooleanValue(view.IsPlaying(seat));
            j.WriteEndArray();
            j.WriteNumber("stock", view.StockCount);
            j.WriteStartArray("seen");
            for (var seat = 0; seat < view.Seats; seat++)
            {
                j.WriteStartArray();
                // The seat itself, or a missing memory, gives an empty array rather than none, so
                // the index in "seen" stays the seat number.
                var known = memory == null || seat == view.Seat ? 0UL : memory.Known(seat);
                // Each set bit is a card index; bits & (bits - 1) clears the lowest. With 0b10100
                // it writes card 2, then card 4, and stops at zero.
                for (var bits = known; bits != 0; bits &= bits - 1)
                    j.WriteStringValue(Durak.Rules.Card.FromIndex(System.Numerics.BitOperations.TrailingZeroCount(bits)).Code);
                j.WriteEndArray();
            }
            j.WriteEndArray();
            j.WriteStartArray("moves");
            foreach (var move in moves)
            {
                j.WriteStartObject();
                j.WriteString("kind", KindName(move.Kind));
                if (!move.Card.IsNone) j.WriteString("card", move.Card.Code);
                if (move.Kind == MoveKind.Beat) j.WriteNumber("pair", move.Pair);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        }
        // The extra byte holds the newline that ends the message; the writer does not indent, so
        // no other line break occurs in it.
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void Cards(Utf8JsonWriter j, string name, ReadOnlySpan<Durak.Rules.Card> cards)
    {
        j.WriteStartArray(name);
        foreach (var card in cards) j.WriteStringValue(card.Code);
        j.WriteEndArray();
    }

    /// <summary>The move an answer line names: its number, bare or as {"move": N}; null with the reason when it names none.</summary>
    public static int? ReadAnswer(string line, int moveCount, out string? problem)
    {
        problem = null;
        var text = line.Trim();
        int number;
        if (text.Length > 0 && text[0] == '{')
        {
            try
            {
                // The leading brace means a parsed root is an object, which TryGetProperty
                // requires. Nesting deeper than four levels throws JsonException and is reported
                // as "not JSON".
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
                if (doc.RootElement.TryGetProperty("move", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number))
                    return Check(number, moveCount, out problem);
                problem = "an object without a whole-number \"move\"";
                return null;
            }
            catch (JsonException)
            {
                problem = "not JSON";
                return null;
            }
        }
        // A sign is allowed so that "-1" reaches Check and gets the range message; empty text,
        // "1.5" or a number too big for an int fails here.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number))
            return Check(number, moveCount, out problem);
        problem = "not a move number";
        return null;
    }

    private static int? Check(int number, int moveCount, out string? problem)
    {
        // With 3 moves, 0 to 2 pass and 3 is refused; with none, every number is refused.
        problem = number >= 0 && number < moveCount ? null : $"no move {number} among the {moveCount} offered (0 to {moveCount - 1})";
        return problem == null ? number : null;
    }
}
