namespace Durak.Game;

/// <summary>The classic (throw-in) round loop.</summary>
public sealed class ClassicGame : Game
{
    public override void StartGame() { }
}
