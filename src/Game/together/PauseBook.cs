/// <summary>
/// The host's rule for pausing a game together: every seat's person may pause a few times a game, anyone at
/// the table may resume, and while the game is paused no new steps are agreed, so every machine stops at the
/// same step.
/// </summary>
public sealed class PauseBook
{
    /// <summary>Pauses each seat has in a game: enough for a break, too few to hold the others hostage.</summary>
    public const int PausesEach = 3;

    private readonly int[] left;

    public PauseBook(int seats)
    {
        left = Enumerable.Repeat(PausesEach, seats).ToArray();
    }

    /// <summary>The seat that paused the game, or −1 while it runs.</summary>
    public int PausedBy { get; private set; } = -1;

    public bool Paused => PausedBy >= 0;

    public int Left(int seat) => seat >= 0 && seat < left.Length ? left[seat] : 0;

    /// <summary>Null when <paramref name="seat"/> may pause (<paramref name="on"/>) or resume now, which is then done; else why not.</summary>
    public string? Ask(int seat, bool on)
    {
        if (seat < 0 || seat >= left.Length)
        {
            return "seat " + seat + " is no seat of this game";
        }

        if (!on)
        {
            if (!Paused)
            {
                return "the game is not paused";
            }

            PausedBy = -1;
            return null;
        }

        if (Paused)
        {
            return "the game is paused already";
        }

        if (left[seat] == 0)
        {
            return "seat " + seat + " has used its " + PausesEach + " pauses";
        }

        left[seat]--;
        PausedBy = seat;
        return null;
    }

    /// <summary>What everyone is told of a pause or a resume, <paramref name="name"/> being who asked.</summary>
    public static string Told(string name, Pause pause) => pause.On
        ? "Gravelhold: " + name + " paused the game (" + pause.Left + (pause.Left == 1 ? " pause" : " pauses") + " left)."
        : "Gravelhold: " + name + " resumed the game.";
}
