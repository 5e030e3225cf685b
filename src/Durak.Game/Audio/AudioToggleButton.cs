using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A button that shows one audio preference as a sign (struck through when off) and a translated label on its
/// first child's text, and flips the preference when pressed. Both follow the preference and the language.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class AudioToggleButton : Component
{
    private Text? txtStatus;
    private Image? icon;
    private Sprite? iconOn;
    private Sprite? iconOff;
    private bool subscribed;

    protected abstract bool IsOn { get; set; }
    protected abstract string TermOn { get; }
    protected abstract string TermOff { get; }

    /// <summary>The sign's name under UI/: "_on" and "_off" follow it.</summary>
    protected abstract string IconName { get; }
    protected abstract void Subscribe(Action onChanged);
    protected abstract void Unsubscribe(Action onChanged);

    protected override void Awake()
    {
        var label = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (label == null)
            Log.Error($"{GetType().Name} on object {GameObject.Name} needs a text on its first child to show its state");
        txtStatus = label;
        AddIcon(label);
        Subscribe(UpdateStatus);
        subscribed = true;
        UpdateStatus();
        GetComponent<Button>()!.OnClick.AddListener(Toggle);
        LocalizationService.Current.LanguageChanged += UpdateStatus;
    }

    public void UpdateStatus()
    {
        if (txtStatus != null) txtStatus.Value = LocalizationService.T(IsOn ? TermOn : TermOff);
        if (icon != null) icon.Sprite = IsOn ? iconOn : iconOff;
    }

    /// <summary>The sign at the button's left end; the label keeps the rest of the button.</summary>
    private void AddIcon(Text? label)
    {
        var size = Transform.Size;
        var side = size.Y * 0.72f;
        icon = UiKit.Picture("Icon", Transform, new System.Numerics.Vector2(-size.X / 2 + size.Y * 0.6f, 0), new System.Numerics.Vector2(side, side), null);
        iconOn = Assets.LoadSprite($"UI/{IconName}_on");
        iconOff = Assets.LoadSprite($"UI/{IconName}_off");
        if (label == null) return;
        var room = size.Y * 0.9f;
        label.Transform.LocalPosition += new System.Numerics.Vector3(room / 2, 0, 0);
        label.Transform.Size -= new System.Numerics.Vector2(room, 0);
    }

    protected void Toggle() => IsOn = !IsOn;

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Unsubscribe(UpdateStatus);
        LocalizationService.Current.LanguageChanged -= UpdateStatus;
    }
}
