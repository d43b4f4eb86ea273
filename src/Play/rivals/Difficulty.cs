using Stage;
/// <summary>How strong the styled computers play. It changes how they decide, never what they have.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
    Expert = 3,
}

/// <summary>
/// One rung of the ladder: the seconds between decisions, the share of decisions that take a random order,
/// the share that pass over the best order for the next one, and how far ahead the planning looks
/// (1 only its own trip; 2 the planner, the defender and the opportunist weigh rivals already on their way;
/// 3 every style leaves a race it would lose and, but the defender, keeps its trucks for a site its fleet
/// could take, and the planner shuns sites a rival could still set out for and win, gives two orders a decision and
/// plays its best two out; 4 every style weighs all its claims that way and plays its best two and a pause out
/// against the rivals' shown personalities, and the planner gives three). From Hard the game's seed picks
/// among orders the look values nearly alike; at every rung it varies the time between decisions a little.
/// </summary>
public readonly record struct DifficultyRung(float Delay, float RandomShare, float SkipBestShare, int Depth);

public static class Difficulties
{
    /// <summary>The difficulty kept in the settings (Normal until one is chosen).</summary>
    public static Difficulty Stored => (Difficulty)Range.Read(QuilloToolkit.EasyGame.StorageIds.Difficulty);

    /// <summary>The stored difficulty's values, Easy to Expert.</summary>
    public static readonly StoredRange Range = new((int)Difficulty.Easy, (int)Difficulty.Expert, 1, (int)Difficulty.Normal);

    /// <summary>What the level being built plays at: the session's choice, or the stored one without a session.</summary>
    public static Difficulty ForThisLevel => World.Service<GameSession>()?.LevelDifficulty ?? Stored;

    public static readonly string[] Words = { "easy", "normal", "hard", "expert" };

    public static readonly string[] Titles = { "Easy", "Normal", "Hard", "Expert" };

    public static string Word(Difficulty difficulty) => Words[(int)difficulty];

    public static string Title(Difficulty difficulty) => Titles[(int)difficulty];

    public static bool TryParse(string? word, out Difficulty difficulty)
    {
        int i = word == null ? -1 : Array.IndexOf(Words, word.ToLowerInvariant());
        difficulty = i < 0 ? Difficulty.Normal : (Difficulty)i;
        return i >= 0;
    }

    /// <summary>A stored number back as a difficulty, out of range as the settings show it: the nearest end.</summary>
    public static Difficulty FromStored(int value) => (Difficulty)Range.Fit(value);

    public static DifficultyRung Rung(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => new DifficultyRung(3.6f, 0.5f, 0.35f, 1),
        Difficulty.Hard => new DifficultyRung(0.7f, 0.05f, 0.03f, 3),
        Difficulty.Expert => new DifficultyRung(0.12f, 0f, 0f, 4),
        _ => new DifficultyRung(1.6f, 0.25f, 0.2f, 2),
    };
}
