/// <summary>
/// How a level stands; LevelResult prints the member's name.
/// </summary>
public enum LevelOutcome
{
    /// <summary>
    /// Zero, so an unset Outcome reads as this.
    /// </summary>
    Undecided,
    Win,
    Lose,
}
