/// <summary>What a player can ask of the game; everything that reaches play arrives as one of these.</summary>
public enum CommandKind
{
    /// <summary>A tap on the site in one cell.</summary>
    Tap,
    Next,
    Retry,
    Skip,

    /// <summary>A settings switch turned on or off.</summary>
    Setting,

    /// <summary>A seat passes to a person or back to its computer (a game of several people).</summary>
    Seat,
}
