using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The replay's panel beside the board (where the live table keeps its log): what the analysis of the human's
/// decisions says. While it runs, how far it is; then how many decisions cost more than 10 points, and, in an
/// attack with a costly decision, what that decision cost and what would have kept more.
/// </summary>
public sealed class AnalysisPanel : Component
{
    public Playback? Playback;
    public ReplayAnalysis? Analysis;
    public LocalizationService? Texts;
    public Text? Summary;
    public Text? Note;

    protected override void Awake()
    {
        if (Playback != null) Playback.Changed += Show;
        if (Analysis != null) Analysis.Changed += Show;
        if (Texts != null) Texts.LanguageChanged += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (Playback != null) Playback.Changed -= Show;
        if (Analysis != null) Analysis.Changed -= Show;
        if (Texts != null) Texts.LanguageChanged -= Show;
    }

    private void Show()
    {
        if (Analysis is not { } analysis || Texts is not { } texts) return;
        if (Summary != null)
            Summary.Value = analysis switch
            {
                { Result: { } result } => result.Costly(ReplayLine.CostlyPoints) is var n and > 0
                    ? Phrase.Fill(texts, "RESULT_COSTLY", ("N", n.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    : texts.Translate("RESULT_NONE_COSTLY"),
                { Failed: true } => texts.Translate("REVIEW_FAILED"),
                _ => Phrase.Fill(texts, "RESULT_ANALYSING", ("N", ReplayLine.Percent(analysis.Progress))),
            };
        if (Note != null)
            Note.Value = analysis.Result is { } done && Playback != null && ReplayLine.CostlyAt(done, Playback.Shown) is { } decision
                ? ReplayLine.NoteOf(decision, texts)
                : "";
    }
}
