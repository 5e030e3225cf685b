namespace Durak.Game;

/// <summary>What a narrated line tells of.</summary>
public enum NarrationKind
{
    Start,
    Roles,
    Attack,
    ThrowIn,
    Transfer,
    Show,
    Beat,
    Take,
    Discard,
    Draw,
    Out,
    End,
    /// <summary>The human took its last move back.</summary>
    TakenBack,
}

/// <summary>One line of the narration: its text in the current language, its kind and the seat it is about (-1: none).</summary>
public readonly record struct NarratedLine(string Text, NarrationKind Kind, int Seat);
