namespace Durak.Game;

/// <summary>Opens the publisher's Patreon page.</summary>
public sealed class ButtonPatreon : MenuButton
{
    protected override void OnClick() => OutsideLinks.Open(LinkSettings.Current.Patreon, "the Patreon page");
}
