/*
 * A menu button whose click handler goes straight to App.Quit, with no confirmation of its own.
 */
using Durak.Engine;

namespace Durak.Game;

/// <summary>Quits the app.</summary>
public sealed class ButtonExit : MenuButton
{
    protected override void OnClick() => App.Quit();
}
