using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The button right of the human's hand, which passes, ends an attack or gives up the defence: it says what a
/// press means, at once while the human attacks and a second later otherwise, and it is on screen only while
/// a question of the human's is open. A later show or a hide cancels a show still waiting.
/// </summary>
public sealed class PassButton : Component
{
    public Button? Button;
    public Text? Label;

    private CancellationTokenSource? _pendingShow;
    private bool _shown;
    private string? _pendingLabel;
    private bool _questionOpen;

    /// <summary>The button is on screen: it was shown for a question, and a question is open.</summary>
    public bool IsShown => Button is { } b && b.GameObject.ActiveSelf;

    public string LabelText => Label?.Value ?? "";

    protected override void OnDestroy() => CancelPendingShow();

    /// <summary>Shows the button saying <paramref name="name"/>, at once (<paramref name="atOnce"/>, or when it is up already) or a second later.</summary>
    public void Show(string name, bool atOnce)
    {
        CancelPendingShow();
        // A button already up says at once what a press means now (after "don't transfer": take).
        if (!atOnce && !_shown)
        {
            var pending = CancellationTokenSource.CreateLinkedTokenSource(ScreenToken);
            _pendingShow = pending;
            _pendingLabel = name;
            _ = ShowLaterAsync(name, pending);
            return;
        }
        Set(name);
    }

    /// <summary>
    /// For a question the button answers: brings the button back if it is hidden (a press while no question
    /// was open hides it), unless a show with this label is already on its way.
    /// </summary>
    public void Offer(string name, bool atOnce)
    {
        if (Button == null || _shown || _pendingLabel == name) return;
        Show(name, atOnce);
    }

    public void Hide()
    {
        CancelPendingShow();
        _shown = false;
        Refresh();
    }

    /// <summary>Says what the button says now, without showing it (a question answered: "pass" after "don't transfer").</summary>
    public void Relabel(string name)
    {
        if (Label != null) Label.Value = name;
    }

    /// <summary>Whether a question is open: between two questions there is nothing for the button to answer.</summary>
    public void QuestionOpen(bool open)
    {
        _questionOpen = open;
        Refresh();
    }

    private async Task ShowLaterAsync(string name, CancellationTokenSource pending)
    {
        try
        {
            await Time.Delay(Pacing.Ms(TablePace.PassButtonDelay), pending.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_pendingShow != pending) return;
        CancelPendingShow();
        Set(name);
    }

    private void Set(string name)
    {
        Relabel(name);
        _shown = true;
        Refresh();
    }

    private void Refresh()
    {
        if (Button is not { } button) return;
        var visible = _shown && _questionOpen;
        if (button.GameObject.ActiveSelf != visible) button.GameObject.SetActive(visible);
    }

    private void CancelPendingShow()
    {
        var pending = _pendingShow;
        _pendingShow = null;
        _pendingLabel = null;
        if (pending == null) return;
        pending.Cancel();
        pending.Dispose();
    }
}
