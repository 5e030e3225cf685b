namespace Durak.Game;

/// <summary>The transfer round loop.</summary>
public sealed class TransferGame : Game
{
    public override void StartGame() { }
}
