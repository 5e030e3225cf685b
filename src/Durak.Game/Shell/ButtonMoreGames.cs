using Durak.Engine;

namespace Durak.Game;

/// <summary>Shows the publisher's other games: the publisher's site.</summary>
public sealed class ButtonMoreGames : MenuButton
{
    protected override void OnClick() => OutsideLinks.Open(LinkSettings.Current.PublisherSite, "the publisher's site");
}
