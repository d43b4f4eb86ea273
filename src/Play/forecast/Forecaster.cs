using System.Numerics;
using Stage;

/// <summary>
/// Works out what sending trucks would do by replaying, step by step on copies, the rules that would then run:
/// which idle trucks go (nearest first, ties broken by the draws the game would make), when their queues
/// release them and when their routes run out. The forecast panel and the planning computers both ask it, so
/// what a player is shown and what a rival plans with are one model. Reads the level and changes nothing in it.
/// </summary>
public sealed class Forecaster
{
    // PERF: routes never change within a level, so each source–destination pair is searched once, and so is
    // the number of steps a fresh truck of each speed needs to drive it.
    private readonly Dictionary<(Site From, Site To), List<Vector3>> routes = new();
    private readonly Dictionary<(Site From, Site To, float PerStep), int> travel = new();
    private readonly List<Truck> picked = new();
    private readonly List<Vector3> scratch = new();
    private Level? routesLevel;

    /// <summary>
    /// Fills <paramref name="result"/> for a click on <paramref name="target"/> handled in the next step;
    /// times are in seconds from now for steps of <paramref name="step"/> seconds.
    /// </summary>
    public void Compute(Player human, Site target, float step, SendForecast result) =>
        Compute(human, target, human.TrucksForClick(target), step, result);

    /// <summary>As <see cref="Compute(Player, Site, float, SendForecast)"/>, after the taps still waiting (paused) have taken their trucks.</summary>
    public void Compute(Player human, Site target, List<GameCommand> waiting, float step, SendForecast result)
    {
        var (sends, idle) = human.ClickAfter(target, waiting);
        Compute(human, target, sends, step, result);
        result.idleTrucks = idle;
        result.waitingOrders = waiting.Count;
    }

    /// <summary>
    /// Fills <paramref name="result"/> for <paramref name="player"/> sending <paramref name="trucks"/> trucks to
    /// <paramref name="target"/> before the rules next run (a computer deciding in its tick, or a click
    /// handled before the next step).
    /// </summary>
    /// <param name="firstOnly">Work out only the first truck's arrival (a planner weighing claims needs no more).</param>
    public void Compute(Player player, Site target, int trucks, float step, SendForecast result, bool firstOnly = false)
    {
        CheckLevel();
        result.Clear();
        result.target = target;
        result.ownerId = target.ownerId;
        result.turnsBack = (target.ownerId != -1 && target.ownerId != player.playerId)
            || (target.completion >= 1f && !target.playerBase && Gravelhold.TrucksReturn);
        result.inside = target.trucks.Count;
        var level = Level.Instance;
        if (result.turnsBack && level.IsAlive() && level.contest && !target.playerBase && target.completion < 1f && target.ownerId != -1)
        {
            result.turnsBack = false;
            result.raid = true;
        }

        result.trucks = trucks;
        result.idleTrucks = player.IdleTruckCount;
        if (step <= 0f)
        {
            return;
        }

        PickTrucks(player, target, firstOnly ? 1 : Math.Max(result.trucks, 1));
        if (picked.Count > 0)
        {
            result.route = Route(picked[0].currentSite, target);
        }

        if (result.trucks > 0)
        {
            AddOurArrivals(target, step, result);
        }

        AddRivalArrivals(player, target, step, result, result.firstArrival);
        picked.Clear();
    }

    /// <summary>Seconds a fresh trip of a truck of <paramref name="speed"/> from <paramref name="from"/> takes once it is released.</summary>
    public float TripSeconds(Site from, Site to, float speed, float step)
    {
        CheckLevel();
        return FreshTravelSteps(from, to, speed * step) * step;
    }

    /// <summary>
    /// The trucks the player would take, as the game takes them: nearest to the target in a straight line,
    /// and at an equal distance the draw the game would make. The draws are made on the gameplay stream and
    /// its state is put back, so nothing moves on.
    /// </summary>
    private void PickTrucks(Player player, Site target, int count)
    {
        picked.Clear();
        var at = target.Transform.Position;
        var stream = Rng.Gameplay;
        var saved = stream.State;
        try
        {
            for (int n = 0; n < count; n++)
            {
                var best = Player.NearestIdle(player.allTrucks, at, stream, picked);
                if (best == null)
                {
                    return;
                }

                picked.Add(best);
            }
        }
        finally
        {
            stream.State = saved;
        }
    }

    private void AddOurArrivals(Site target, float step, SendForecast result)
    {
        for (int first = 0; first < picked.Count; first++)
        {
            var source = picked[first].currentSite;
            if (PickedEarlier(first, source))
            {
                continue;
            }

            // Trucks from one site join that site's queue together, behind any already in it.
            var queue = FindQueue(source, target);
            int ahead = queue?.trucks.Count ?? 0;
            float countdown = queue?.timeSinceLastDispatch ?? 0f;

            // The click is handled after the sites' own step in its frame, and that step may release one already queued.
            int frame = 1;
            if (DispatchQueue.Releases(ref countdown, step, ahead > 0))
            {
                ahead--;
            }

            for (int i = first; i < picked.Count; i++)
            {
                if (picked[i].currentSite == source)
                {
                    int release = NextRelease(ref frame, ref countdown, ref ahead, step);
                    float arrival = Arrival(picked[i], source, target, release, step);
                    result.firstArrival = Math.Min(result.firstArrival, arrival);
                    result.lastArrival = result.lastArrival == SendForecast.Never ? arrival : Math.Max(result.lastArrival, arrival);
                }
            }
        }
    }

    private bool PickedEarlier(int index, Site site)
    {
        for (int i = 0; i < index; i++)
        {
            if (picked[i].currentSite == site)
            {
                return true;
            }
        }

        return false;
    }


    private void AddRivalArrivals(Player self, Site target, float step, SendForecast result, float before)
    {
        var players = Level.Instance.players;
        for (int p = 0; p < players.Length; p++)
        {
            var player = players[p];
            if (player == self)
            {
                continue;
            }

            for (int i = 0; i < player.allTrucks.Count; i++)
            {
                var truck = player.allTrucks[i];
                if (truck.drivingTo != target)
                {
                    continue;
                }

                float arrival = SendForecast.Never;
                if (truck.state == TruckState.Driving)
                {
                    // PERF: the length left bounds the steps left to within one, so only a truck that may come
                    // first is stepped through exactly.
                    float perStep = truck.baseSpeed * step;
                    float estimate = perStep > 0f ? RouteLength(truck.currentRoute) / perStep * step : SendForecast.Never;
                    if (estimate - 2f * step > Math.Min(before, result.rivalArrival))
                    {
                        continue;
                    }

                    arrival = TravelSteps(truck.currentRoute, perStep) * step;
                }
                else if (truck.state == TruckState.WaitingForDispatch)
                {
                    arrival = QueuedArrival(truck, target, step);
                }

                if (arrival < result.rivalArrival)
                {
                    result.rivalArrival = arrival;
                    result.rivalId = player.playerId;
                }
            }
        }
    }

    private float QueuedArrival(Truck truck, Site target, float step)
    {
        var queue = FindQueue(truck.currentSite, target);
        if (queue == null)
        {
            return SendForecast.Never;
        }

        int ahead = queue.trucks.IndexOf(truck);
        if (ahead < 0)
        {
            return SendForecast.Never;
        }

        int frame = 0;
        float countdown = queue.timeSinceLastDispatch;
        int release = NextRelease(ref frame, ref countdown, ref ahead, step);
        return Arrival(truck, truck.currentSite, target, release, step);
    }

    /// <summary>Steps the queue's countdown until it releases the truck after <paramref name="ahead"/> others; returns that step.</summary>
    private static int NextRelease(ref int frame, ref float countdown, ref int ahead, float step)
    {
        while (true)
        {
            frame++;
            if (DispatchQueue.Releases(ref countdown, step, anyWaiting: true))
            {
                if (ahead == 0)
                {
                    return frame;
                }

                ahead--;
            }
        }
    }

    /// <summary>Seconds until a truck released in step <paramref name="release"/> enters the site at the end of its route.</summary>
    private float Arrival(Truck truck, Site from, Site to, int release, float step)
    {
        // A truck's first start hook runs in the step after its release, so it starts driving a step late.
        int start = truck.hasStarted ? release : release + 1;
        return (start - 1 + FreshTravelSteps(from, to, truck.baseSpeed * step)) * step;
    }

    private int FreshTravelSteps(Site from, Site to, float perStep)
    {
        if (!travel.TryGetValue((from, to, perStep), out int steps))
        {
            steps = TravelSteps(Route(from, to), perStep);
            travel[(from, to, perStep)] = steps;
        }

        return steps;
    }

    /// <summary>The length of what is left of a route.</summary>
    internal static float RouteLength(List<Vector3> route)
    {
        float length = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            length += Vector3.Distance(route[i - 1], route[i]);
        }

        return length;
    }

    /// <summary>Steps of <paramref name="perStep"/> units a truck drives before its route is used up.</summary>
    private int TravelSteps(List<Vector3> route, float perStep)
    {
        if (perStep <= 0f)
        {
            return int.MaxValue / 2;
        }

        scratch.Clear();
        scratch.AddRange(route);
        int steps = 0;
        while (true)
        {
            steps++;
            Truck.ShortenRoute(scratch, perStep);
            if (scratch.Count <= 1)
            {
                return steps;
            }
        }
    }

    private static DispatchQueue? FindQueue(Site source, Site destination)
    {
        for (int i = 0; i < source.dispatchQueues.Count; i++)
        {
            if (source.dispatchQueues[i].destination == destination)
            {
                return source.dispatchQueues[i];
            }
        }

        return null;
    }

    private void CheckLevel()
    {
        if (routesLevel != Level.Instance)
        {
            routes.Clear();
            travel.Clear();
            routesLevel = Level.Instance;
        }
    }

    private List<Vector3> Route(Site from, Site to)
    {
        if (!routes.TryGetValue((from, to), out var route))
        {
            route = Level.Instance.FindPath(from.x, from.z, to.x, to.z);
            routes[(from, to)] = route;
        }

        return route;
    }
}
