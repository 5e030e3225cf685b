namespace Durak.Game;

/// <summary>
/// Every pause of the table, in milliseconds at the normal pace; <see cref="Pacing"/> scales them. The round
/// pauses before a question, between an answer and its card, and while it settles an attack, by the question's
/// phase and by who answers; a pause that slows the game for a watching person is made only while the human
/// neither attacks nor defends. None of them changes a game.
/// </summary>
public static class TablePace
{
    /// <summary>Before the attacker is asked for a further card: after a beaten card between computers, and always in the transfer variant.</summary>
    public const int BeforeFurtherAttack = 500;

    /// <summary>Before the attacker adds cards for a defender who gave up (between computers).</summary>
    public const int BeforeAddingForTaker = 1000;

    /// <summary>After a seat that had a card it might add for a taker.</summary>
    public const int AfterAddingSeat = 200;

    /// <summary>Before each question of the throw-in lap in the transfer variant (between computers).</summary>
    public const int BeforeLapQuestion = 1000;

    /// <summary>Between the defender's decision to beat the whole board and its first card (between computers).</summary>
    public const int BeforeDefendingAll = 500;

    /// <summary>After an attack ends, before the board goes; shorter once the human pressed its button.</summary>
    public const int AfterAttack = 1000;
    public const int AfterAttackByButton = 100;

    /// <summary>After a transfer, before the roles move on.</summary>
    public const int AfterTransfer = 1000;

    /// <summary>Before the next attack's roles are shown.</summary>
    public const int BeforeRoles = 1000;

    /// <summary>For each card a defender takes up from the board.</summary>
    public const int TakeUpCard = 200;

    /// <summary>A computer's pause before a card it lays, transfers or shows (less the time it thought).</summary>
    public const int ComputerBeforeCard = 300;

    /// <summary>A computer's pause between lifting its beating card and laying it (between computers).</summary>
    public const int ComputerBeforeBeat = 1000;

    /// <summary>A computer's pause after each card it adds for a taker.</summary>
    public const int ComputerAfterAdded = 500;

    /// <summary>How long a trump a computer shows stays face up.</summary>
    public const int ShownTrump = 2000;

    /// <summary>
    /// The least time each pause after another seat's transfer, shown trump or take lasts at every pace, so that
    /// it stays on the table long enough to read its line (at the normal pace those pauses are this long already).
    /// </summary>
    public const int ReadingTime = 1000;

    /// <summary>How long the pass button waits before it shows while a computer attacks.</summary>
    public const int PassButtonDelay = 1000;
}
