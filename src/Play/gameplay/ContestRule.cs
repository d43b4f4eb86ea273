using Stage;

/// <summary>
/// The contest rule a level file may switch on: an unfinished site can change hands. A truck that arrives at
/// a rival's unfinished site fights instead of turning back: it and the last of the owner's trucks to have
/// entered are both lost. Finding none of the owner's trucks inside, it takes the site with its progress.
/// Finished sites and bases stay safe. Every arrival is settled on its own as it happens, in the order the
/// trucks move, so several in one step, from any number of players, each meet the site as the one before
/// left it. Only the trucks standing inside defend: one already sent away, waiting at the door, does not.
/// A level under this rule also ends once no player can finish any site left.
/// </summary>
public static class ContestRule
{
    /// <summary>Whether <paramref name="truck"/> arriving at <paramref name="site"/> raids it rather than entering or turning back.</summary>
    public static bool Raids(Truck truck, Site site)
    {
        var level = Level.Instance;
        return level.IsAlive() && level.contest && !site.playerBase && site.completion < 1f
            && site.ownerId != -1 && site.ownerId != truck.ownerId;
    }

    /// <summary>
    /// Settles a raid: true when the raider fell in a fight (it is gone), false when it took the site and
    /// goes in as its new owner's first truck.
    /// </summary>
    public static bool Settle(Truck raider, Site site)
    {
        site.lastRaider = raider.ownerId;
        if (site.trucks.Count > 0)
        {
            // The last in falls: it stands nearest the door, and no draw is spent on choosing.
            var defender = site.trucks[^1];
            site.trucks.RemoveAt(site.trucks.Count - 1);
            site.fights++;
            Tally(site.ownerId, raider.ownerId);
            Lose(defender);
            Lose(raider);
            return true;
        }

        site.takenFrom = site.ownerId;
        site.takes++;
        site.ownerId = raider.ownerId;
        site.SetMaterial(raider.ownerId, raider.forcedMaterial!);
        return false;
    }

    /// <summary>
    /// No site left unfinished can ever be finished: none holds the trucks it needs, and no player could bring
    /// them, counting every truck of theirs not tied up building elsewhere. Nothing gives a truck any more, so
    /// the fleets can only shrink; the level is over.
    /// </summary>
    public static bool Stalled(Level level)
    {
        Span<int> free = stackalloc int[Palette.MaxPlayers];
        var players = level.players;
        for (int p = 0; p < players.Length; p++)
        {
            var trucks = players[p].allTrucks;
            int id = players[p].playerId;
            for (int i = 0; i < trucks.Count; i++)
            {
                if (trucks[i].state != TruckState.Building && id >= 0 && id < free.Length)
                {
                    free[id]++;
                }
            }
        }

        var sites = level.sites;
        for (int s = 0; s < sites.Length; s++)
        {
            var site = sites[s];
            if (site.playerBase || site.completion >= 1f)
            {
                continue;
            }

            if (site.trucks.Count >= site.minTrucks)
            {
                return false;
            }

            for (int id = 0; id < free.Length; id++)
            {
                int inside = site.ownerId == id ? site.trucks.Count : 0;
                if (free[id] + inside >= site.minTrucks)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // Kept for the end window only; nothing in play reads it.
    private static void Tally(int holder, int raider)
    {
        foreach (var player in Level.Instance.players)
        {
            if (player.playerId == holder)
            {
                player.fightsWon++;
            }
            else if (player.playerId == raider)
            {
                player.fightsLost++;
            }
        }
    }

    private static void Lose(Truck truck)
    {
        var players = Level.Instance.players;
        for (int p = 0; p < players.Length; p++)
        {
            if (players[p].playerId == truck.ownerId)
            {
                players[p].allTrucks.Remove(truck);
            }
        }

        truck.currentSite.trucks.Remove(truck);
        truck.drivingFrom = null;
        truck.drivingTo = null;
        truck.state = TruckState.Idle;
        truck.Owner.SetActive(false);
        World.Destroy(truck.Owner);
    }
}
