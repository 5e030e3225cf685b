using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A button that shows one audio preference as a translated label on its first child's text and flips the
/// preference when pressed. The label follows the preference and the language.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class AudioToggleButton : CheckedComponent
{
    private Text? txtStatus;
    private bool subscribed;

    protected abstract bool IsOn { get; set; }
    protected abstract string TermOn { get; }
    protected abstract string TermOff { get; }
    protected abstract void Subscribe(Action onChanged);
    protected abstract void Unsubscribe(Action onChanged);

    protected override void OnAwake()
    {
        base.OnAwake();
        var label = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (label == null)
            Log.Error(PrintScriptLocation() + " needs a text on its first child to show its state");
        txtStatus = label;
        Subscribe(UpdateStatus);
        subscribed = true;
        UpdateStatus();
        if (GetRequiredComponent(typeof(Button)) is Button button)
            button.OnClick.AddListener(Toggle);
        LocalizationService.Instance.LanguageChanged += UpdateStatus;
    }

    public void UpdateStatus()
    {
        if (txtStatus != null) txtStatus.Value = LocalizationService.T(IsOn ? TermOn : TermOff);
    }

    protected void Toggle() => IsOn = !IsOn;

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Unsubscribe(UpdateStatus);
        LocalizationService.Instance.LanguageChanged -= UpdateStatus;
    }
}
