using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Taking the human's last move back: Ctrl+Z, or the undo button above the hand (on screen at the levels that
/// allow it, pressable while there is a move to take back). A refusal says why in the line above the hand.
/// </summary>
public sealed class UndoControl : Component
{
    public Table? Table;
    public Button? Button;
    public QuestionHint? Hint;
    public ITranslator? Texts;

    protected override void Awake() => Button?.OnClick.AddListener(Undo);

    protected override void Update()
    {
        if (Table == null) return;
        if (Button != null)
        {
            // Once the human is out there is nothing of theirs left to take back.
            var offered = Table.OffersUndo && !Table.IsFinished && !Table.WatchesToEnd;
            if (Button.GameObject.ActiveSelf != offered) Button.GameObject.SetActive(offered);
            if (Button.Interactable != Table.CanUndo) Button.Interactable = Table.CanUndo;
        }
        // A question or window over the table (leaving, the result, the keys) has the keys.
        if (Input.GetKeyDownWithCtrl(Key.Z) && EngineRuntime.Current.Events.TopScope() is not { Modal: true }) Undo();
    }

    public void Undo()
    {
        if (Table == null || Table.Undo(out var why)) return;
        if (why is not { } refusal || Texts == null) return;
        var line = refusal switch
        {
            UndoRefusal.Expert => Texts.Translate("UNDO_EXPERT"),
            UndoRefusal.Answered when Table.AnsweredSince is { } seat =>
                Phrase.Fill(Texts, "UNDO_TOO_LATE", ("SEAT", Texts.Translate(PlayText.SeatTerm((int)seat)))),
            UndoRefusal.AttackOver => Texts.Translate("UNDO_ATTACK_OVER"),
            _ => Texts.Translate("UNDO_NOTHING"),
        };
        Log.Info("No move taken back: " + line);
        Hint?.Refuse(line);
    }
}
