using System.Text;
using Stage;

/// <summary>How a level ended; its one-line form is what every host prints, so runs can be compared.</summary>
public sealed class LevelResult
{
    public LevelOutcome Outcome { get; init; }

    /// <summary>Steps of the level, up to and including the one that ended it.</summary>
    public int Steps { get; init; }

    public int LevelNumber { get; init; }

    public string LevelName { get; init; } = string.Empty;

    /// <summary>What the line calls the level: "Level002", or "Generated7" for a generated board.</summary>
    public string Progression { get; init; } = string.Empty;

    public IReadOnlyList<PlayerFleet> Players { get; init; } = Array.Empty<PlayerFleet>();

    /// <summary>The result of the live level after <paramref name="steps"/> steps.</summary>
    public static LevelResult Of(LevelOutcome outcome, int steps, int levelNumber)
    {
        var level = Level.Instance;
        var players = new List<PlayerFleet>();
        bool alive = level.IsAlive();
        if (alive)
        {
            foreach (var p in level.players)
            {
                players.Add(new PlayerFleet(p.playerId, p is PlayerHuman, p.allTrucks.Count));
            }
        }

        return new LevelResult
        {
            Outcome = outcome,
            Steps = steps,
            LevelNumber = levelNumber,
            LevelName = alive ? level.Name : string.Empty,
            Progression = Level.ProgressionName(alive ? level : null, levelNumber),
            Players = players,
        };
    }

    public int TrucksOf(int playerId)
    {
        foreach (var p in Players)
        {
            if (p.PlayerId == playerId)
            {
                return p.Trucks;
            }
        }

        return 0;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(Progression.Length > 0 ? Progression : Level.ProgressionName(null, LevelNumber))
            .Append(" \"").Append(LevelName).Append("\": ").Append(Outcome)
            .Append(" after ").Append(Steps).Append(" steps; trucks:");
        foreach (var p in Players)
        {
            text.Append(" player ").Append(p.PlayerId).Append(p.Human ? " (human) " : " ").Append(p.Trucks).Append(',');
        }

        if (Players.Count > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }
}
