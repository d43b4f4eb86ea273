/*
 * Carries the outcome of a run as values set at construction, with a lookup of one player's trucks
 * and a one-line summary. Numbers that need padding are formatted culture-independently.
 */
using System.Globalization;
using System.Text;

public enum HeadlessOutcome
{
    /// <summary>
    /// First, hence the default: a result whose outcome is not set reads as undecided.
    /// </summary>
    Undecided,
    Win,
    Loose,
}

/// <summary>One player's fleet at the end of a headless run.</summary>
public readonly record struct HeadlessPlayer(int PlayerId, bool Human, int Trucks);

/// <summary>How a headless run ended.</summary>
public sealed class HeadlessResult
{
    public HeadlessOutcome Outcome { get; init; }

    /// <summary>Frames stepped, up to and including the one that ended the level.</summary>
    public int Frames { get; init; }

    public int LevelNumber { get; init; }

    public string LevelName { get; init; } = string.Empty;

    public IReadOnlyList<HeadlessPlayer> Players { get; init; } = Array.Empty<HeadlessPlayer>();

    public int TrucksOf(int playerId)
    {
        foreach (var p in Players)
        {
            if (p.PlayerId == playerId)
            {
                return p.Trucks;
            }
        }

        // An unlisted player gives the same 0 as one without trucks, so callers cannot tell them
        // apart.
        return 0;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Level").Append(LevelNumber.ToString("000", CultureInfo.InvariantCulture))
            .Append(" \"").Append(LevelName).Append("\": ").Append(Outcome)
            .Append(" after ").Append(Frames).Append(" frames; trucks:");
        foreach (var p in Players)
        {
            text.Append(" player ").Append(p.PlayerId).Append(p.Human ? " (human) " : " ").Append(p.Trucks).Append(',');
        }

        // Drops the comma after the last player; without players the text ends in the colon, which
        // must stay.
        if (Players.Count > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }
}
