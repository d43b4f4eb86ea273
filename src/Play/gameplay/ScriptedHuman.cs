using System.Numerics;
using Stage;

/// <summary>
/// A simple player for headless runs, autoplay and tests. Every few steps it picks a site and taps it by
/// its cell through the session, as a user's click arrives, so its games replay like anyone's. It claims
/// the best affordable unowned site (reading the forecast a player is shown: it leaves a site a rival's
/// trucks reach first), the one it reaches soonest that builds quickly. Under the contest rule it also
/// refills its sites a raid left short and raids a rival's when nothing is left to claim.
/// </summary>
public sealed class ScriptedHuman
{
    private static readonly float[] AimHeights = { 1f, 0.5f, 0.1f };

    private readonly GameSession session;
    private readonly Forecaster forecaster = new();
    private readonly SendForecast forecast = new();
    private int step;

    public ScriptedHuman(GameSession session)
    {
        this.session = session;
    }

    /// <summary>Steps between decisions: a person does not tap every step.</summary>
    public int ThinkEvery { get; init; } = 8;

    /// <summary>A novice's pace: a tap every two seconds.</summary>
    public const int NoviceThinkEvery = 120;

    /// <summary>A novice: takes the nearest site it can afford, whatever it gives, and never feeds its own.</summary>
    public bool Naive { get; init; }

    /// <summary>The seat it plays: null plays the session's own.</summary>
    public int? Seat { get; init; }

    /// <summary>Where its taps go, for the coming step; null submits them as the session's live input.</summary>
    public Action<GameCommand>? Orders { get; init; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Decides for the coming step; the session calls it before each step.</summary>
    public void BeforeStep()
    {
        if (step++ % ThinkEvery != 0)
        {
            return;
        }

        var level = Level.Instance;
        if (!level.IsAlive() || level.finished || session.Replaying)
        {
            return;
        }

        var human = FindSeat(level, Seat ?? session.Seat);
        var target = human != null ? ChooseTarget(level, human, Naive) : null;
        if (target != null)
        {
            if (Orders != null)
            {
                Orders(GameCommand.Tap(session.LevelStep + 1, target.x, target.z, human!.playerId));
            }
            else
            {
                session.Submit(CommandKind.Tap, target.x, target.z);
            }

            Taps++;
        }
    }

    /// <summary>A screen point whose ray from the camera hits the site's own collider first.</summary>
    public static bool TryAim(Camera camera, Site site, out Vector2 point)
    {
        var collider = site.GetComponent<BoxCollider>();
        point = default;
        if (collider == null)
        {
            return false;
        }

        foreach (float k in AimHeights)
        {
            var world = site.Transform.TransformPoint(collider.Center + new Vector3(0f, collider.Size.Y * (k - 0.5f), 0f));
            var screen = camera.WorldToScreenPoint(world);
            if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > Screen.Width || screen.Y > Screen.Height)
            {
                continue;
            }

            var candidate = new Vector2(screen.X, screen.Y);
            if (Physics.Raycast(camera.ScreenPointToRay(candidate), out var hit, 500f, Layers.DefaultRaycastMask) && hit.Collider == collider)
            {
                point = candidate;
                return true;
            }
        }

        return false;
    }

    private static Player? FindSeat(Level level, int seat)
    {
        foreach (var p in level.players)
        {
            if (p.playerId == seat)
            {
                return p;
            }
        }

        return null;
    }

    private Site? ChooseTarget(Level level, Player human, bool naive)
    {
        int idle = 0;
        foreach (var truck in human.allTrucks)
        {
            if (truck.state == TruckState.Idle)
            {
                idle++;
            }
        }

        if (idle == 0)
        {
            return null;
        }

        // It never feeds its own sites: trucks sent to speed up a build are trucks that miss the next claim.
        // Under the contest rule it refills one a raid left short, and raids when nothing is left to claim.
        if (level.contest && !naive)
        {
            return Refill(level, human) ?? Cheapest(level, human, idle, naive) ?? Raid(level, human, idle);
        }

        return Cheapest(level, human, idle, naive);
    }

    private static Site? Refill(Level level, Player human)
    {
        foreach (var site in level.sites)
        {
            if (!site.playerBase && site.completion < 1f && site.ownerId == human.playerId && site.trucks.Count + OnTheirWay(human, site) < site.minTrucks)
            {
                return site;
            }
        }

        return null;
    }

    /// <summary>The rival's unfinished site its idle trucks can take and build, fewest defenders first.</summary>
    private static Site? Raid(Level level, Player human, int idle)
    {
        Site? best = null;
        foreach (var site in level.sites)
        {
            if (site.playerBase || site.completion >= 1f || site.ownerId == -1 || site.ownerId == human.playerId || OnTheirWay(human, site) > 0
                || site.trucks.Count + site.minTrucks > idle)
            {
                continue;
            }

            if (best == null || site.trucks.Count < best.trucks.Count)
            {
                best = site;
            }
        }

        return best;
    }

    /// <summary>
    /// The unowned site it can afford at the least cost: for a novice the nearest; otherwise, of the sites
    /// the forecast says no rival reaches first, the one its trucks reach soonest, a quarter of the build
    /// time with just enough trucks added.
    /// </summary>
    private Site? Cheapest(Level level, Player human, int idle, bool naive)
    {
        var home = human.homeSite.Transform.Position;
        Site? best = null;
        float bestCost = float.MaxValue;
        foreach (var site in level.sites)
        {
            if (!Claimable(human, site, idle))
            {
                continue;
            }

            float cost;
            if (naive)
            {
                cost = Vector3.Distance(home, site.Transform.Position);
            }
            else
            {
                forecaster.Compute(human, site, human.TrucksForClick(site), GameSession.StepSeconds, forecast);
                if (forecast.RivalFirst)
                {
                    continue;
                }

                cost = forecast.firstArrival + 0.25f * site.buildPoints / site.minTrucks;
            }

            if (cost < bestCost)
            {
                best = site;
                bestCost = cost;
            }
        }

        return best;
    }

    private static bool Claimable(Player human, Site site, int idle) =>
        !site.playerBase && site.ownerId == -1 && site.minTrucks <= idle && OnTheirWay(human, site) == 0;

    private static int OnTheirWay(Player human, Site site)
    {
        int count = 0;
        foreach (var truck in human.allTrucks)
        {
            if (truck.drivingFrom == human.homeSite && truck.drivingTo == site)
            {
                count++;
            }
        }

        return count;
    }
}
