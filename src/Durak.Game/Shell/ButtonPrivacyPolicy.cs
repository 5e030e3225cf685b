namespace Durak.Game;

/// <summary>Opens the privacy policy (a page shipped with the game, so it opens offline).</summary>
public sealed class ButtonPrivacyPolicy : MenuButton
{
    protected override void OnClick() => OutsideLinks.Open(LinkSettings.Current.PrivacyPolicy, "the privacy policy");
}
