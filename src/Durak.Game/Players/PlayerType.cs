namespace Durak.Game;

/// <summary>The seat id: the place in the rules' game and in the table's <see cref="Table.Seats"/>.</summary>
public enum PlayerType
{
    LocalPlayer = 0,
    AI0 = 1,
    AI1 = 2,
    AI2 = 3,
    AI3 = 4,
    AI4 = 5,
}

public static class PlayerTypeExtensions
{
    // The computer terms count from 1 while the seat ids count from 0.
    private static readonly string[] displayedNames = ["HUMAN", "COMPUTER_1", "COMPUTER_2", "COMPUTER_3", "COMPUTER_4", "COMPUTER_5"];

    public static string ToDisplayedName(this PlayerType playerType) =>
        LocalizationService.T(displayedNames[(int)playerType]);
}
