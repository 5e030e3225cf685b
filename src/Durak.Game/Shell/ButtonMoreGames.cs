using Durak.Engine;

namespace Durak.Game;

/// <summary>Shows the publisher's other apps: the store's search on Android, the publisher's site elsewhere.</summary>
public sealed class ButtonMoreGames : MenuButton
{
    protected override void OnClick()
    {
        var links = LinkSettings.Current;
        if (App.Platform == RuntimePlatform.Android)
        {
            var name = links.PublisherStoreName;
            OutsideLinks.Open(name.Length > 0 ? OutsideLinks.StoreSearchFor(name) : null, "the publisher's store page");
        }
        else
        {
            // iPhone included: we have no App Store listing, and the site lists every platform's apps.
            OutsideLinks.Open(links.PublisherSite, "the publisher's site");
        }
    }
}
