using Durak.Engine;

namespace Durak.Game;

/// <summary>Switches the game to <see cref="languageCode"/>; a button given no code switches to English.</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonSetLanguage : Component
{
    public string languageCode = LocalizationService.DefaultLanguage;

    /// <summary>The language a click selects.</summary>
    public string Code => string.IsNullOrWhiteSpace(languageCode) ? LocalizationService.DefaultLanguage : languageCode.Trim();

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
        else Log.Error($"ButtonSetLanguage on object {GameObject.Name} has no button to listen to");
    }

    private void OnClick() => LocalizationService.Current.SetLanguage(Code);
}
