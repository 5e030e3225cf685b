using System.Diagnostics.CodeAnalysis;
using Durak.Engine;

namespace Durak.Game;

/// <summary>A saved game that turned out not to be this table's to resume; its round loop ends quietly.</summary>
public sealed class ResumeFailedException(string why) : Exception(why);

// A game that survives closing the window. It is saved as its deck and the human's answers, at every discard
// and whenever the table goes while its game is neither over nor left (the window closed, a signal). Resumed,
// the table deals that deck and its round loop replays the answers at once (no waits, no sounds) until the
// human is asked what the save did not answer: the computer seats choose as they did, and remember what they
// saw, because they see the same game. The replay's record must repeat the saved one; if it does not, the
// save is not this version's game and a new game begins.
public sealed partial class LevelManager
{
    private SavedGame? _resuming;
    private StringWriter? _record;
    private GameRecorder? _recorder;
    private readonly List<Durak.Rules.Card> _dealtDeck = [];
    private bool _runsItsLoop;

    /// <summary>The human's answers so far (a saved game keeps them).</summary>
    public HumanAnswers Answers { get; } = new();

    /// <summary>True while a resumed game replays its saved answers: every wait ends at once and nothing is heard.</summary>
    public bool IsReplaying { get; private set; }

    /// <summary>True once the player left the game before its end.</summary>
    public bool WasLeft { get; private set; }

    private static SavedGameFile SaveFile => SavedGameFile.Current;

    /// <summary>
    /// A generator for a seat that plays by chance. It is seeded from the deal, so that a resumed game, which
    /// replays the same deal, draws the same numbers: a seat must draw from nothing else.
    /// </summary>
    public Random SeatRandom(int seat)
    {
        var seed = 17;
        foreach (var card in _dealtDeck) seed = unchecked(seed * 31 + card.Index);
        return new Random(unchecked(seed * 31 + seat));
    }

    /// <summary>Before the deal: the saved game to resume, if the player chose one; else a saved game is replaced.</summary>
    private void PrepareSaving()
    {
        _resuming = NextTable.TakeResume();
        if (!SaveFile.Keeps) return;
        _record = new StringWriter { NewLine = "\n" };
        _recorder = new GameRecorder(_record, () => 0, listen: false);
        if (_resuming == null && SaveFile.Load() is { } replaced)
        {
            // A new game takes the place of the saved one, which was left unfinished.
            StatisticsStore.Current.Record(new FinishedGame(replaced.Players, replaced.Rules.Transfer, replaced.Level, HumanResult.Left));
            SaveFile.Delete();
            Log.Info("A new game replaces the saved one, which counts as left");
        }
    }

    /// <summary>The resumed game's deck, as it was shuffled.</summary>
    private void LayDeck(IReadOnlyList<Durak.Rules.Card> order)
    {
        CardsDeck.Clear();
        foreach (var value in order) CardsDeck.Add(CardOf(value));
        RelayoutAllCardObjects();
    }

    private void RememberDeck()
    {
        _dealtDeck.Clear();
        foreach (var card in CardsDeck) _dealtDeck.Add(card.Value);
    }

    /// <summary>Saves the game in progress (not while it is replayed, not once it is over or left).</summary>
    private void SaveGame()
    {
        if (!_runsItsLoop || _record == null || IsReplaying || GameIsFinished) return;
        SaveFile.Save(new SavedGame
        {
            Players = AllPlayers.Count,
            Rules = Rules,
            Level = GlobalSettingsManager.LevelName(Level),
            Deck = _dealtDeck.ToList(),
            Answers = Answers.Given.ToList(),
            Record = RecordLines(),
        });
    }

    private List<string> RecordLines() =>
        _record == null ? [] : _record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void BeginReplay(SavedGame saved)
    {
        if (saved.Players != AllPlayers.Count) AbandonResume($"it has {saved.Players} seats, the table {AllPlayers.Count}");
        IsReplaying = true;
        Answers.StartReplay(saved.Answers);
        Log.Info($"Resuming the saved game: replaying {saved.Answers.Count} answers");
    }

    /// <summary>
    /// The saved answers have run out: the game goes on from here as it went on then. Its record must be the
    /// saved one so far.
    /// </summary>
    internal void EndReplay()
    {
        if (!IsReplaying) return;
        IsReplaying = false;
        Answers.StopReplay();
        var saved = _resuming!.Record;
        _resuming = null;
        var replayed = RecordLines();
        for (var i = 0; i < saved.Count; i++)
            if (i >= replayed.Count || replayed[i] != saved[i])
                AbandonResume($"line {i + 1} of its record comes out otherwise");
        foreach (var card in _allCards) card.Settle();
        foreach (var seat in AllPlayers) seat.TakeCards?.SetActive(false);
        Log.Info($"Resumed the saved game after {Answers.Replayed} answers");
    }

    /// <summary>The saved game cannot be resumed: one line in the log, the save goes and a new game begins.</summary>
    [DoesNotReturn]
    internal void AbandonResume(string why)
    {
        IsReplaying = false;
        _resuming = null;
        Answers.StopReplay();
        GameIsFinished = true;
        Log.Warning($"The saved game cannot be resumed ({why}); it is removed and a new game begins");
        SaveFile.Delete();
        if (IsAlive(this) && ChangeScene.TableFor(GlobalSettingsManager.Instance.PlayersCount) is { } table)
            EngineRuntime.Current.Scenes.Load(table);
        throw new ResumeFailedException(why);
    }
}
