namespace Durak.Game;

/// <summary>
/// Opens the privacy policy (a page shipped with the game, so it opens offline) at the part in the current
/// language, whose id is the language's code in lower case ("ru"); English is the page's top.
/// </summary>
public sealed class ButtonPrivacyPolicy : MenuButton
{
    protected override void OnClick() =>
        OutsideLinks.Open(LinkSettings.Current.PrivacyPolicy, "the privacy policy", LocalizationService.Current.CurrentLanguage.ToLowerInvariant());
}
