using Stage;

/// <summary>
/// Each player's fleet through the level, read after every step for the end windows' chart. It only reads:
/// it ticks after everything else in the step and draws nothing from the gameplay stream.
/// </summary>
[RunOrder(10000)]
public sealed class FleetHistory : Component, ITicking
{
    [NotStored]
    private Level? watched;

    // One row of fleets per step, in the level's player order.
    [NotStored]
    private readonly List<int> fleets = new();

    [NotStored]
    private int[] ids = Array.Empty<int>();

    /// <summary>Steps read so far in this level.</summary>
    public int Steps => ids.Length == 0 ? 0 : fleets.Count / ids.Length;

    /// <summary>The player ids, in the order <see cref="Fleet"/> takes them.</summary>
    public IReadOnlyList<int> PlayerIds => ids;

    /// <summary>The fleet of the player at <paramref name="index"/> after the level's step <paramref name="step"/> + 1.</summary>
    public int Fleet(int index, int step) => fleets[step * ids.Length + index];

    public void Tick()
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        var players = level.players;
        if (level != watched || players.Length != ids.Length)
        {
            watched = level;
            fleets.Clear();
            ids = players.Select(p => p.playerId).ToArray();
        }

        foreach (var player in players)
        {
            fleets.Add(player.allTrucks.Count);
        }
    }
}
