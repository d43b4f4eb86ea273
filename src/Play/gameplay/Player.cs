using System.Globalization;
using System.Numerics;
using Stage;

/// <summary>Owns a base (the site on its own object) and a fleet of trucks.</summary>
public class Player : Behaviour
{
    private const string NoTruckWarning = "Error! No truck available!";

    public TextLabel? trucksCountLabel;
    public int playerId;
    public Material playerMaterial = null!;
    public int startingTrucksCount;
    public List<Truck> allTrucks = new();
    public Truck[] truckTemplates = Array.Empty<Truck>();
    public Site homeSite = null!;
    public int maxTrucks;

    /// <summary>Under the contest rule: raids beaten off at this player's sites, and raids of theirs that fell.</summary>
    [NotStored]
    public int fightsWon;

    [NotStored]
    public int fightsLost;

    [NotStored]
    private int shownLabelCount = -1;

    public void CreateTrucks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            CreateNewTruck();
        }
    }

    public void CreateNewTruck()
    {
        var template = truckTemplates[Rng.Range(0, truckTemplates.Length)];
        var truck = World.Copy(template, Owner);
        truck.homeSite = homeSite;
        truck.currentSite = homeSite;
        truck.Transform.Position = Transform.Position;
        truck.Owner.SetActive(false);
        truck.SetMaterial(playerMaterial);
        truck.ownerId = playerId;
        allTrucks.Add(truck);
        maxTrucks++;
        truck.Owner.Name = "Player Truck #" + maxTrucks;
        homeSite.trucks.Add(truck);
    }

    /// <summary>Trucks standing idle, in the base or parked in a finished site.</summary>
    public int IdleTruckCount => GetIdleTrucksCount();

    protected int GetIdleTrucksCount()
    {
        int count = 0;
        for (int i = 0; i < allTrucks.Count; i++)
        {
            if (allTrucks[i].state == TruckState.Idle)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>What a tap on a construction site does: sends its minTrucks, or one more while some are on their way.</summary>
    public virtual void Tap(Site site)
    {
        int count = TrucksForClick(site);
        if (count > 0)
        {
            SendTrucksToSite(site, count);
        }
    }

    /// <summary>
    /// What a click on the site sends: its minTrucks when nothing from the base is on that trip (or none
    /// without that many idle), one more while some are, none when no truck is idle. Under the contest rule
    /// a site of one's own that is building takes what it still lacks, and at least one spare; a rival's takes
    /// enough to beat the trucks inside and build, or every idle truck short of that.
    /// </summary>
    public int TrucksForClick(Site site) => TapRule(site, GetIdleTrucksCount(), GetTruckOnTheirWayCount(homeSite, site));

    /// <summary>The rule of <see cref="TrucksForClick"/> for <paramref name="idle"/> trucks and <paramref name="onTheirWay"/> already sent.</summary>
    protected int TapRule(Site site, int idle, int onTheirWay)
    {
        if (onTheirWay > 0 || idle == 0)
        {
            return idle > 0 ? 1 : 0;
        }

        var level = Level.Instance;
        if (level.IsAlive() && level.contest && !site.playerBase && site.completion < 1f && site.ownerId != -1)
        {
            int want = site.ownerId == playerId ? Math.Max(1, site.minTrucks - site.trucks.Count) : site.trucks.Count + site.minTrucks;
            return Math.Min(idle, want);
        }

        return idle >= site.minTrucks ? site.minTrucks : 0;
    }

    protected int GetTruckOnTheirWayCount(Site source, Site destination)
    {
        int count = 0;
        for (int i = 0; i < allTrucks.Count; i++)
        {
            if (allTrucks[i].drivingFrom == source && allTrucks[i].drivingTo == destination)
            {
                count++;
            }
        }

        return count;
    }

    protected void SendTrucksToSite(Site site, int trucksCount)
    {
        for (int i = 0; i < trucksCount; i++)
        {
            var truck = GetIdleTruck(site.Owner);
            if (truck != null)
            {
                truck.GoTo(site);
            }
            else
            {
                Log.Warning(NoTruckWarning);
            }
        }
    }

    /// <summary>Shows the trucks standing in the base.</summary>
    protected void UpdateTrucksCountLabel()
    {
        int count = homeSite.trucks.Count;
        if (trucksCountLabel == null || count == shownLabelCount)
        {
            return;
        }

        // PERF: the text only changes with the count, so the string is built only then.
        shownLabelCount = count;
        trucksCountLabel.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Created()
    {
        homeSite = GetComponent<Site>()!;
        homeSite.SetMaterial(playerId, playerMaterial);
        homeSite.SetProgress(1f);
        homeSite.playerBase = true;
        homeSite.ownerId = playerId;
        CreateTrucks(startingTrucksCount);
    }

    private Truck? GetIdleTruck(SceneObject destination) => NearestIdle(allTrucks, destination.Transform.Position, Rng.Gameplay, null);

    /// <summary>
    /// The idle truck a send takes: nearest to the target in a straight line, and at an equal distance a
    /// draw from <paramref name="stream"/> decides. The forecast asks it too, on a saved stream state, so
    /// its picks are the game's. Trucks in <paramref name="taken"/> are passed over.
    /// </summary>
    public static Truck? NearestIdle(List<Truck> trucks, Vector3 target, RandomStream stream, List<Truck>? taken)
    {
        Truck? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < trucks.Count; i++)
        {
            var truck = trucks[i];
            if (truck.state != TruckState.Idle || (taken != null && taken.Contains(truck)))
            {
                continue;
            }

            float d = Vector3.Distance(truck.Transform.Position, target);
            if (d == bestDistance && stream.Value <= 0.5f)
            {
                best = truck;
            }

            if (d < bestDistance)
            {
                best = truck;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// What a click on <paramref name="site"/> would send once the <paramref name="waiting"/> taps before it
    /// have taken their trucks, each by the same rule, in order; and the idle trucks then left.
    /// </summary>
    public (int Sends, int Idle) ClickAfter(Site site, List<GameCommand> waiting)
    {
        int idle = GetIdleTrucksCount();
        var sent = new Dictionary<Site, int>();
        foreach (var tap in waiting)
        {
            var at = SiteAt(tap.X, tap.Z);
            if (at == null || at.playerBase)
            {
                continue;
            }

            sent.TryGetValue(at, out int already);
            int sends = TapRule(at, idle, GetTruckOnTheirWayCount(homeSite, at) + already);
            idle -= sends;
            sent[at] = already + sends;
        }

        sent.TryGetValue(site, out int there);
        return (TapRule(site, idle, GetTruckOnTheirWayCount(homeSite, site) + there), idle);
    }

    private static Site? SiteAt(int x, int z)
    {
        foreach (var s in Level.Instance.sites)
        {
            if (s.x == x && s.z == z)
            {
                return s;
            }
        }

        return null;
    }
}
