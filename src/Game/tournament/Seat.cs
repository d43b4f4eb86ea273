using System.Globalization;

/// <summary>Who plays one base in a tournament game.</summary>
public enum SeatKind
{
    /// <summary>The human's base, and nobody taps.</summary>
    Idle,

    /// <summary>The human's base, played by a slow, naive scripted player.</summary>
    Novice,

    /// <summary>The human's base, played by the scripted player of the proofs.</summary>
    Competent,

    /// <summary>The human's base, played by one member of the population of varied scripted players.</summary>
    Varied,

    /// <summary>A computer with the level file's own style and numbers.</summary>
    AsFiled,

    /// <summary>A computer of a given style and difficulty.</summary>
    Styled,

    /// <summary>No base here: its cell stays a plain road, so two sides meet one against one.</summary>
    Absent,
}

/// <param name="Trucks">A starting fleet for this seat in place of the file's, or −1 for the file's.</param>
/// <param name="Player">For a varied seat, the member of the population who plays it.</param>
public readonly record struct Seat(SeatKind Kind, RivalStyle Style = RivalStyle.Random, Difficulty Difficulty = Difficulty.Normal, int Trucks = -1,
    PlayerProfile Player = default)
{
    public bool IsHuman => Kind is SeatKind.Idle or SeatKind.Novice or SeatKind.Competent or SeatKind.Varied;

    public static Seat Styled(RivalStyle style, Difficulty difficulty, int trucks = -1) => new(SeatKind.Styled, style, difficulty, trucks);

    /// <summary>The seat as the table names it: "planner hard", "random", "novice".</summary>
    public override string ToString() => Kind switch
    {
        SeatKind.Styled when Style == RivalStyle.Random => "random",
        SeatKind.Styled => RivalStyles.Word(Style) + " " + Difficulties.Word(Difficulty),
        SeatKind.AsFiled => "as filed",
        _ => Kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
