/*
 * Styles its button as primary while the code of the ButtonSetLanguage beside it equals the
 * current language's, checking once on waking and again at each LanguageChanged.
 */
using Durak.Engine;

namespace Durak.Game;

/// <summary>Shows a language button in gold while its language is the current one.</summary>
[RequireComponent(typeof(ButtonSetLanguage))]
public sealed class CurrentLanguageMark : Component
{
    private ButtonSetLanguage? _language;
    private Button? _button;

    public bool IsCurrent => _language != null && _language.Code == LocalizationService.Current.CurrentLanguage;

    protected override void Awake()
    {
        _language = GetComponent<ButtonSetLanguage>();
        _button = GetComponent<Button>();
        LocalizationService.Current.LanguageChanged += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        if (_button != null) UiKit.Style(_button, primary: IsCurrent);
    }

    /// <summary>
    /// Undoes the subscription made in Awake; without it the service would keep calling Refresh for
    /// a destroyed button.
    /// </summary>
    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= Refresh;
}
