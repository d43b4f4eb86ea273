using Stage;

/// <summary>
/// A hash of what decides how a level goes: every site's owner, progress and trucks standing in it, every
/// player's fleet, every truck's state and the cells it stands in and drives to, the gameplay stream's
/// position, and under the contest rule the fights and takes at every site. Nothing cosmetic (positions
/// between cells, looks, sound). The same on every run and platform, so a replay stores it and its playback
/// compares.
/// </summary>
public static class SimulationHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Level level)
    {
        ulong hash = Offset;
        foreach (var site in level.sites)
        {
            Add(ref hash, site.x);
            Add(ref hash, site.z);
            Add(ref hash, site.ownerId);
            Add(ref hash, BitConverter.SingleToInt32Bits(site.completion));
            Add(ref hash, site.trucks.Count);
        }

        foreach (var player in level.players)
        {
            Add(ref hash, player.playerId);
            Add(ref hash, player.allTrucks.Count);
            foreach (var truck in player.allTrucks)
            {
                Add(ref hash, (int)truck.state);
                AddCell(ref hash, truck.currentSite);
                AddCell(ref hash, truck.drivingTo);
            }
        }

        // Only under the contest rule, so a classic level hashes as it always has and its replays still check.
        if (level.contest)
        {
            Add(ref hash, 1);
            foreach (var site in level.sites)
            {
                Add(ref hash, site.fights);
                Add(ref hash, site.takes);
            }
        }

        var (s0, s1, s2, s3) = Rng.Gameplay.State;
        Add(ref hash, (int)s0);
        Add(ref hash, (int)s1);
        Add(ref hash, (int)s2);
        Add(ref hash, (int)s3);
        return hash;
    }

    private static void AddCell(ref ulong hash, Site? site)
    {
        Add(ref hash, site.IsAlive() ? site!.x : -1);
        Add(ref hash, site.IsAlive() ? site!.z : -1);
    }

    // FNV-1a over the value's four bytes: stable, unlike HashCode, which is seeded per process.
    private static void Add(ref ulong hash, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= Prime;
        }
    }
}
