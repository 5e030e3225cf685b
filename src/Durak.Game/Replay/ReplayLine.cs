using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The line above the hand in a replay: the narrated line of the event on screen, as the narrator tells the
/// record up to there ("Bob throws in 9♠", "You take 4 cards"). It also words what the analysis says of a
/// decision, for the analysis panel ("Taking here: 64% → 38% (beating with 9♠ kept 64%)"). At the last event of
/// a record that stops before the game's end it says so, and which line broke it off.
/// </summary>
[RequireComponent(typeof(Text))]
public sealed class ReplayLine : Component
{
    /// <summary>Decisions that gave away more than this many points of the chance are marked.</summary>
    public const double CostlyPoints = 10;

    public Playback? Playback;
    public LocalizationService? Texts;

    private Text? _line;
    private int _told = -1;

    protected override void Awake()
    {
        _line = GetComponent<Text>();
        if (Playback != null) Playback.Changed += Moved;
        if (Texts != null) Texts.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Playback != null) Playback.Changed -= Moved;
        if (Texts != null) Texts.LanguageChanged -= Refresh;
    }

    private void Moved()
    {
        if (Playback?.Shown != _told) Refresh();
    }

    private void Refresh()
    {
        if (Playback is not { } playback || Texts is not { } texts) return;
        _told = playback.Shown;
        if (_line != null) _line.Value = LineAt(playback.Replay, _told, texts);
    }

    /// <summary>The narrator's last line once the record has told up to <paramref name="position"/>.</summary>
    public static string LineAt(GameReplay replay, int position, ITranslator texts)
    {
        var last = "";
        var narrator = new Narrator(texts, line => last = line.Text);
        var deal = replay.StateAfter(0);
        narrator.Start(deal.Seats, deal.TrumpCard);
        for (var i = 1; i <= position && i < replay.Count; i++) replay.Event(i).Tell(narrator);
        narrator.Flush();
        if (position < replay.Count - 1 || replay.Finished) return last;
        // Otherwise the viewer would simply stop there, as if the game had.
        return replay.BadLine is { } line
            ? Phrase.Fill(texts, "REPLAY_BROKEN", ("LINE", last), ("N", line.ToString(CultureInfo.InvariantCulture)))
            : Phrase.Fill(texts, "REPLAY_STOPS", ("LINE", last));
    }

    /// <summary>The costly decision of the attack on screen that was taken last by <paramref name="position"/>, if any.</summary>
    public static Decision? CostlyAt(GameAnalysis analysis, int position)
    {
        var bout = analysis.Replay.BoutOf(position);
        Decision? found = null;
        foreach (var decision in analysis.Decisions)
            if (decision.Position <= position && decision.Bout == bout && IsCostly(decision)) found = decision;
        return found;
    }

    public static bool IsCostly(Decision decision) => decision.Cost * 100 > CostlyPoints;

    /// <summary>"Taking here: 64% → 38% (beating with 9♠ kept 64%)".</summary>
    public static string NoteOf(Decision decision, ITranslator texts)
    {
        var played = MoveText(decision.Played, texts);
        return Phrase.Fill(texts, "REVIEW_NOTE",
            ("MOVE", played.Length > 0 ? char.ToUpperInvariant(played[0]) + played[1..] : played),
            ("BEFORE", Percent(decision.Before)), ("AFTER", Percent(decision.After)),
            ("BEST", MoveText(decision.Best.Move, texts)), ("KEPT", Percent(decision.Best.Chance)));
    }

    /// <summary>A move as the note names it: "taking", "beating with 9♠".</summary>
    public static string MoveText(Move move, ITranslator texts) => move.Kind switch
    {
        MoveKind.Lay => Phrase.Fill(texts, "REVIEW_MOVE_LAY", ("CARD", PlayText.Name(move.Card))),
        MoveKind.Transfer => Phrase.Fill(texts, "REVIEW_MOVE_TRANSFER", ("CARD", PlayText.Name(move.Card))),
        MoveKind.Show => Phrase.Fill(texts, "REVIEW_MOVE_SHOW", ("CARD", PlayText.Name(move.Card))),
        MoveKind.Beat => Phrase.Fill(texts, "REVIEW_MOVE_BEAT", ("CARD", PlayText.Name(move.Card))),
        MoveKind.Take => texts.Translate("REVIEW_MOVE_TAKE"),
        MoveKind.Done => texts.Translate("REVIEW_MOVE_DONE"),
        _ => texts.Translate("REVIEW_MOVE_PASS"),
    };

    public static string Percent(double chance) => Math.Round(chance * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
