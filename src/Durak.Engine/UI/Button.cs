namespace Durak.Engine;

/// <summary>
/// A clickable widget: a press and a release over it invoke <see cref="OnClick"/>. It tints the object's
/// graphics while hovered or pressed.
/// </summary>
[RequireComponent(typeof(Image))]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IFocusable
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private bool _hover;
    private bool _pressed;
    private bool _interactable = true;

    public UiEvent OnClick { get; } = new();

    public Color HoverTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(160, 160, 160, 200);

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public bool IsHovered => _hover;

    public bool CanFocus => _interactable && IsAlive(this) && GameObject.ActiveInHierarchy;

    public void Press() => Click();

    /// <summary>Presses the button from code, as a click would.</summary>
    public void Click()
    {
        if (_interactable && GameObject.ActiveInHierarchy) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e) { _pressed = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { _pressed = false; ApplyTint(); }
    public void OnPointerEnter(PointerEventData e) { _hover = true; ApplyTint(); }
    public void OnPointerExit(PointerEventData e) { _hover = false; ApplyTint(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (_interactable) OnClick.Invoke();
    }

    private void ApplyTint()
    {
        var tint = !_interactable ? DisabledTint : _pressed ? PressedTint : _hover ? HoverTint : Color.White;
        foreach (var g in GameObject.GetComponents<Graphic>())
            if (g is Image) g.Tint = tint;
        Runtime.MarkChanged();
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Checkmark"/> shows the state.</summary>
[RequireComponent(typeof(Image))]
public sealed class Toggle : Component, IPointerClickHandler, IFocusable
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public GameObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Refresh(); return; }
        _isOn = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Awake() => Refresh();

    private void Refresh()
    {
        Checkmark?.SetActive(_isOn);
        Runtime.MarkChanged();
    }

    public void OnPointerClick(PointerEventData e) => IsOn = !IsOn;

    public bool CanFocus => IsAlive(this) && GameObject.ActiveInHierarchy;

    public void Press() => IsOn = !IsOn;
}
