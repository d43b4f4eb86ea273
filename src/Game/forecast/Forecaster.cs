using System.Numerics;

/// <summary>
/// Works out what a click would do by replaying, step by step on copies, the rules that would then run:
/// which idle trucks go (nearest first), when their queues release them and when their routes run out.
/// Reads the level and changes nothing in it.
/// </summary>
public sealed class Forecaster
{
    // PERF: routes never change within a level, so each source–destination pair is searched once.
    private readonly Dictionary<(Site From, Site To), List<Vector3>> routes = new();
    private readonly List<Truck> picked = new();
    private readonly List<Vector3> scratch = new();
    private Level? routesLevel;

    /// <summary>
    /// Fills <paramref name="result"/> for a click on <paramref name="target"/> handled in the next step;
    /// times are in seconds from now for steps of <paramref name="step"/> seconds.
    /// </summary>
    public void Compute(PlayerHuman human, Site target, float step, SendForecast result)
    {
        result.Clear();
        result.target = target;
        result.ownerId = target.ownerId;
        result.turnsBack = (target.ownerId != -1 && target.ownerId != human.playerId)
            || (target.completion >= 1f && !target.playerBase && Gravelhold.TrucksReturn);
        result.trucks = human.TrucksForClick(target);
        result.idleTrucks = CountIdle(human);
        if (step <= 0f)
        {
            return;
        }

        PickTrucks(human, target, Math.Max(result.trucks, 1));
        if (picked.Count > 0)
        {
            result.route = Route(picked[0].currentSite, target);
        }

        if (result.trucks > 0)
        {
            AddOurArrivals(target, step, result);
        }

        AddRivalArrivals(human, target, step, result);
        picked.Clear();
    }

    private static int CountIdle(Player player)
    {
        int idle = 0;
        for (int i = 0; i < player.allTrucks.Count; i++)
        {
            if (player.allTrucks[i].state == TruckState.Idle)
            {
                idle++;
            }
        }

        return idle;
    }

    /// <summary>The trucks the player would take, nearest to the target in a straight line first; ties go to the first.</summary>
    private void PickTrucks(Player player, Site target, int count)
    {
        picked.Clear();
        var at = target.Transform.Position;
        for (int n = 0; n < count; n++)
        {
            Truck? best = null;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < player.allTrucks.Count; i++)
            {
                var truck = player.allTrucks[i];
                if (truck.state != TruckState.Idle || picked.Contains(truck))
                {
                    continue;
                }

                float d = Vector3.Distance(truck.Transform.Position, at);
                if (d < bestDistance)
                {
                    best = truck;
                    bestDistance = d;
                }
            }

            if (best == null)
            {
                return;
            }

            picked.Add(best);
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
            countdown -= step;
            if (countdown <= 0f && ahead > 0)
            {
                ahead--;
                countdown = DispatchQueue.DispatchInterval;
            }

            var route = Route(source, target);
            for (int i = first; i < picked.Count; i++)
            {
                if (picked[i].currentSite == source)
                {
                    int release = NextRelease(ref frame, ref countdown, ref ahead, step);
                    float arrival = Arrival(picked[i], route, release, step);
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

    private void AddRivalArrivals(PlayerHuman human, Site target, float step, SendForecast result)
    {
        var players = Level.Instance.players;
        for (int p = 0; p < players.Length; p++)
        {
            var player = players[p];
            if (player == human)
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
                    arrival = TravelSteps(truck.currentRoute, truck.baseSpeed * step) * step;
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
        return Arrival(truck, truck.currentRoute, release, step);
    }

    /// <summary>Steps the queue's countdown until it releases the truck after <paramref name="ahead"/> others; returns that step.</summary>
    private static int NextRelease(ref int frame, ref float countdown, ref int ahead, float step)
    {
        while (true)
        {
            frame++;
            countdown -= step;
            if (countdown <= 0f)
            {
                countdown = DispatchQueue.DispatchInterval;
                if (ahead == 0)
                {
                    return frame;
                }

                ahead--;
            }
        }
    }

    /// <summary>Seconds until a truck released in step <paramref name="release"/> enters the site at the end of its route.</summary>
    private float Arrival(Truck truck, List<Vector3> route, int release, float step)
    {
        // A truck's first start hook runs in the step after its release, so it starts driving a step late.
        int start = truck.hasStarted ? release : release + 1;
        return (start - 1 + TravelSteps(route, truck.baseSpeed * step)) * step;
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

    private List<Vector3> Route(Site from, Site to)
    {
        if (routesLevel != Level.Instance)
        {
            routes.Clear();
            routesLevel = Level.Instance;
        }

        if (!routes.TryGetValue((from, to), out var route))
        {
            route = Level.Instance.FindPath(from.x, from.z, to.x, to.z);
            routes[(from, to)] = route;
        }

        return route;
    }
}
