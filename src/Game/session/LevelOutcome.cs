/// <summary>
/// Names a level's result; a default value, zero, means Undecided.
/// </summary>
public enum LevelOutcome
{
    Undecided,
    Win,
    Loose,
}
