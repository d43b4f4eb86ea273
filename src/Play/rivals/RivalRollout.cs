using System.Numerics;

/// <summary>
/// A quick look at the next seconds of the game in outline: sites, owners, progress and trucks as groups on
/// the road, every player sending greedily by trucks gained per truck-second. It plays one first order (or a
/// pause) out to a horizon and says how far ahead it leaves us: claims are for good, so what counts is the
/// trucks the sites each side holds are worth, and a little the fleets by then. Under the contest rule a
/// site can change hands, so every site held then counts, a player left with nothing to claim raids, and
/// trucks meeting at a door fight. Built from what the board shows; nothing in it touches the world.
/// </summary>
public sealed class RivalRollout
{
    private const float Tick = 0.25f;

    // What the fleet at the horizon adds to the sites held: the tempo the claims still to come will have.
    private const float FleetWeight = 0.25f;

    // Seconds between the turns every player takes in the look.
    private const float TurnSeconds = 0.5f;

    // In the look a human takes a turn every two seconds, the first after one.
    private const float HumanTurn = 2f;
    private const float HumanFirst = 1f;
    private const int MaxSites = 48;
    private const int MaxGroups = 160;
    private const int MaxPlayers = 4;

    private readonly float horizon;
    private readonly bool modelStyles;
    private readonly Site[] sites = new Site[MaxSites];
    private readonly float[] trip = new float[MaxPlayers * MaxSites];
    private readonly Player[] players = new Player[MaxPlayers];
    private readonly RivalStyle[] styles = new RivalStyle[MaxPlayers];
    private readonly bool[] nearHome = new bool[MaxPlayers * MaxSites];

    // When each player takes its first turn in a look, and how often: a person gives orders less often.
    private readonly float[] firstTurn = new float[MaxPlayers];
    private readonly float[] turnEvery = new float[MaxPlayers];

    // The board as it stands, kept to start each look from.
    private readonly int[] owner0 = new int[MaxSites];
    private readonly float[] completion0 = new float[MaxSites];
    private readonly int[] present0 = new int[MaxSites];
    private readonly int[] idle0 = new int[MaxPlayers];
    private readonly Group[] groups0 = new Group[MaxGroups];
    private int groupCount0;

    // One look's state.
    private readonly int[] owner = new int[MaxSites];
    private readonly float[] completion = new float[MaxSites];
    private readonly int[] present = new int[MaxSites];
    private readonly int[] idle = new int[MaxPlayers];
    private readonly int[] fleet = new int[MaxPlayers];
    private readonly float[] nextTurn = new float[MaxPlayers];
    private readonly Group[] groups = new Group[MaxGroups];
    private readonly float[] distance = new float[MaxSites];

    // The soonest arrival of each player's trucks at each site in the look, infinity for none.
    private readonly float[] soonest = new float[MaxPlayers * MaxSites];
    private int groupCount;

    private int siteCount;
    private bool contest;
    private int playerCount;
    private int us;

    /// <param name="horizon">Seconds it plays out.</param>
    /// <param name="modelStyles">Whether each rival plays its shown personality in the look, or every one is taken for a planner.</param>
    public RivalRollout(float horizon, bool modelStyles)
    {
        this.horizon = horizon;
        this.modelStyles = modelStyles;
    }

    private struct Group
    {
        public int Player;

        // A slot, or −1 for home.
        public int Site;
        public float Arrive;
        public int Count;
    }

    /// <summary>Whether the site is one of those the look follows.</summary>
    public int SlotOf(Site site)
    {
        for (int s = 0; s < siteCount; s++)
        {
            if (sites[s] == site)
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>Reads the board: the unfinished sites nearest to us, every player's idle, building and driving trucks.</summary>
    public void Measure(Level level, Player self, Forecaster model, float step)
    {
        playerCount = Math.Min(MaxPlayers, level.players.Length);
        contest = level.contest;
        for (int p = 0; p < playerCount; p++)
        {
            players[p] = level.players[p];

            // A rival's personality is on show beside its counter. A human, and the gambler (whose luck no
            // look can foresee), are taken for planners: the worst case, which also pays best (a human at a
            // person's pace, below).
            styles[p] = players[p] is PlayerAI { style: not RivalStyle.Random } ai && modelStyles ? ai.style : RivalStyle.Planner;
            bool person = players[p] is PlayerHuman;
            firstTurn[p] = person ? HumanFirst : 0f;
            turnEvery[p] = person ? HumanTurn : TurnSeconds;
            if (players[p] == self)
            {
                us = p;
            }
        }

        siteCount = 0;
        var all = level.sites;
        var home = self.Transform.Position;
        for (int i = 0; i < all.Length; i++)
        {
            var site = all[i];
            if (site.playerBase || site.completion >= 1f)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(site.Transform.Position, home);
            if (siteCount < MaxSites)
            {
                sites[siteCount] = site;
                distance[siteCount] = d;
                siteCount++;
            }
            else
            {
                // Keep the nearest: replace the farthest kept.
                int far = 0;
                for (int s = 1; s < MaxSites; s++)
                {
                    if (distance[s] > distance[far])
                    {
                        far = s;
                    }
                }

                if (d < distance[far])
                {
                    sites[far] = site;
                    distance[far] = d;
                }
            }
        }

        for (int s = 0; s < siteCount; s++)
        {
            var site = sites[s];
            owner0[s] = PlaceOf(site.ownerId);
            completion0[s] = site.completion;
            present0[s] = site.trucks.Count;
            for (int p = 0; p < playerCount; p++)
            {
                trip[(p * MaxSites) + s] = model.TripSeconds(players[p].homeSite, site, RivalMind.SpeedOf(players[p]), step);
            }

            for (int p = 0; p < playerCount; p++)
            {
                float ours = trip[(p * MaxSites) + s];
                bool nearer = true;
                for (int q = 0; q < playerCount; q++)
                {
                    nearer &= q == p || trip[(q * MaxSites) + s] >= ours * 0.9f;
                }

                nearHome[(p * MaxSites) + s] = nearer;
            }
        }

        groupCount0 = 0;
        for (int p = 0; p < playerCount; p++)
        {
            var player = players[p];
            idle0[p] = 0;
            float speed = RivalMind.SpeedOf(player);
            var trucks = player.allTrucks;
            for (int i = 0; i < trucks.Count; i++)
            {
                var truck = trucks[i];
                if (truck.state == TruckState.Idle)
                {
                    idle0[p]++;
                    continue;
                }

                if (truck.state is not (TruckState.Driving or TruckState.WaitingForDispatch) || truck.drivingTo == null)
                {
                    continue;
                }

                int slot = truck.drivingTo == player.homeSite ? -1 : SlotOf(truck.drivingTo);
                if (slot < 0 && truck.drivingTo != player.homeSite)
                {
                    // Bound somewhere the look does not follow: out of play for the look.
                    continue;
                }

                float arrive = RouteSeconds(truck.currentRoute, speed);
                AddGroup(groups0, ref groupCount0, p, slot, arrive, 1);
            }
        }
    }

    /// <summary>
    /// How far ahead we are at the horizon after giving <paramref name="first"/> now with
    /// <paramref name="trucks"/> trucks, or, for a slot of −1, after waiting <paramref name="wait"/> seconds.
    /// </summary>
    public float Play(int first, int trucks, float wait)
    {
        Array.Copy(owner0, owner, siteCount);
        Array.Copy(completion0, completion, siteCount);
        Array.Copy(present0, present, siteCount);
        Array.Copy(idle0, idle, playerCount);
        Array.Copy(groups0, groups, groupCount0);
        groupCount = groupCount0;
        Array.Fill(soonest, float.PositiveInfinity);
        for (int g = 0; g < groupCount; g++)
        {
            if (groups[g].Site >= 0)
            {
                int at = (groups[g].Player * MaxSites) + groups[g].Site;
                soonest[at] = Math.Min(soonest[at], groups[g].Arrive);
            }
        }

        for (int p = 0; p < playerCount; p++)
        {
            fleet[p] = players[p].allTrucks.Count;
            nextTurn[p] = p == us ? (first >= 0 ? TurnSeconds : wait) : firstTurn[p];
        }

        if (first >= 0)
        {
            Send(us, first, Math.Min(trucks, idle[us]), 0f);
        }

        for (float t = 0f; t < horizon; t += Tick)
        {
            Arrivals(t);
            Builds(t);
            for (int p = 0; p < playerCount; p++)
            {
                if (t >= nextTurn[p])
                {
                    nextTurn[p] = t + turnEvery[p];
                    Turn(p, t);
                }
            }
        }

        float ours = 0f;
        float best = float.NegativeInfinity;
        for (int p = 0; p < playerCount; p++)
        {
            float claimed = 0f;
            for (int s = 0; s < siteCount; s++)
            {
                if (owner[s] == p && (owner0[s] == -1 || contest))
                {
                    claimed += sites[s].minTrucks;
                }
            }

            float worth = claimed + (FleetWeight * fleet[p]);
            if (p == us)
            {
                ours = worth;
            }
            else
            {
                best = Math.Max(best, worth);
            }
        }

        return float.IsNegativeInfinity(best) ? ours : ours - best;
    }

    private void Arrivals(float t)
    {
        for (int g = groupCount - 1; g >= 0; g--)
        {
            var group = groups[g];
            if (group.Arrive > t)
            {
                continue;
            }

            int s = group.Site;
            if (s < 0)
            {
                idle[group.Player] += group.Count;
            }
            else if (owner[s] == -1 || owner[s] == group.Player)
            {
                owner[s] = group.Player;
                present[s] += group.Count;
            }
            else if (contest && completion[s] < 1f)
            {
                RivalContest.Clash(ref owner[s], ref present[s], group.Player, group.Count, fleet, playerCount);
            }
            else
            {
                // Turned away at the door: back home.
                AddGroup(groups, ref groupCount, group.Player, -1, t + trip[(group.Player * MaxSites) + s], group.Count);
            }

            groups[g] = groups[--groupCount];
            if (s >= 0)
            {
                Resoon(group.Player, s);
            }
        }
    }

    private void Builds(float t)
    {
        for (int s = 0; s < siteCount; s++)
        {
            int p = owner[s];
            if (p < 0 || completion[s] >= 1f || present[s] < sites[s].minTrucks)
            {
                continue;
            }

            completion[s] += Tick * present[s] / sites[s].buildPoints;
            if (completion[s] < 1f)
            {
                continue;
            }

            if (p < playerCount)
            {
                int gain = sites[s].minTrucks;
                fleet[p] += gain;
                idle[p] += gain;
                if (Gravelhold.TrucksReturn)
                {
                    AddGroup(groups, ref groupCount, p, -1, t + trip[(p * MaxSites) + s], present[s]);
                }
                else
                {
                    idle[p] += present[s];
                }
            }

            present[s] = 0;
        }
    }

    /// <summary>A player's turn in its own style, greedily: its best affordable claims.</summary>
    private void Turn(int p, float t)
    {
        var style = styles[p];
        int turns = style == RivalStyle.Expander ? 3 : 1;
        for (int n = 0; n < turns; n++)
        {
            int best = -1;
            float bestGrade = float.NegativeInfinity;
            for (int s = 0; s < siteCount; s++)
            {
                int min = sites[s].minTrucks;
                if (owner[s] != -1 || min > idle[p] || Heading(p, s) < float.PositiveInfinity)
                {
                    continue;
                }

                float way = trip[(p * MaxSites) + s];
                float other = SoonestOther(p, s) - t;
                float build = (float)sites[s].buildPoints / min;
                float grade;
                switch (style)
                {
                    case RivalStyle.Rusher:
                        grade = -way - (0.2f * min);
                        break;
                    case RivalStyle.Expander:
                        grade = other < float.PositiveInfinity ? float.NegativeInfinity : (-2f * min) - (0.25f * way);
                        break;
                    case RivalStyle.Defender:
                        grade = other < float.PositiveInfinity
                            ? (nearHome[(p * MaxSites) + s] && way < other ? 60f - way : float.NegativeInfinity)
                            : (nearHome[(p * MaxSites) + s] ? 20f : -20f) - way - (build * 0.5f);
                        break;
                    case RivalStyle.Opportunist:
                        grade = other < float.PositiveInfinity
                            ? (way < other ? 100f - way : float.NegativeInfinity)
                            : idle[p] >= 2 * min ? -way - build : float.NegativeInfinity;
                        break;
                    default:
                        grade = other <= way ? float.NegativeInfinity : min / (way + build + 0.01f);
                        break;
                }

                if (grade > bestGrade)
                {
                    bestGrade = grade;
                    best = s;
                }
            }

            if (best < 0)
            {
                if (contest && n == 0)
                {
                    int raid = RivalContest.RaidInLook(sites, siteCount, owner, present, completion, p, idle[p], trip, p * MaxSites, out int raiders);
                    if (raid >= 0)
                    {
                        Send(p, raid, raiders, t);
                    }
                }

                return;
            }

            int count = style == RivalStyle.Rusher ? idle[p]
                : style == RivalStyle.Defender && idle[p] > sites[best].minTrucks ? sites[best].minTrucks + 1
                : sites[best].minTrucks;
            Send(p, best, count, t);
        }
    }

    private void Send(int p, int s, int count, float t)
    {
        if (count <= 0)
        {
            return;
        }

        idle[p] -= count;
        float arrive = t + trip[(p * MaxSites) + s];
        AddGroup(groups, ref groupCount, p, s, arrive, count);
        soonest[(p * MaxSites) + s] = Math.Min(soonest[(p * MaxSites) + s], arrive);
    }

    /// <summary>
    /// A site names its owner by player id; the look counts players by their place in the board's list, which
    /// need not follow the ids. A player past the ones followed owns it as an outsider no turn plays for.
    /// </summary>
    private int PlaceOf(int playerId)
    {
        if (playerId < 0)
        {
            return -1;
        }

        for (int p = 0; p < playerCount; p++)
        {
            if (players[p].playerId == playerId)
            {
                return p;
            }
        }

        return MaxPlayers;
    }

    private float Heading(int p, int s) => soonest[(p * MaxSites) + s];

    private float SoonestOther(int p, int s)
    {
        float first = float.PositiveInfinity;
        for (int q = 0; q < playerCount; q++)
        {
            if (q != p)
            {
                first = Math.Min(first, soonest[(q * MaxSites) + s]);
            }
        }

        return first;
    }

    private void Resoon(int p, int s)
    {
        float first = float.PositiveInfinity;
        for (int g = 0; g < groupCount; g++)
        {
            if (groups[g].Player == p && groups[g].Site == s)
            {
                first = Math.Min(first, groups[g].Arrive);
            }
        }

        soonest[(p * MaxSites) + s] = first;
    }

    private static void AddGroup(Group[] into, ref int count, int player, int site, float arrive, int trucks)
    {
        // Trucks bound the same way within a second travel as one group, arriving with the first.
        for (int g = 0; g < count; g++)
        {
            if (into[g].Player == player && into[g].Site == site && Math.Abs(into[g].Arrive - arrive) < 1f)
            {
                into[g].Count += trucks;
                into[g].Arrive = Math.Min(into[g].Arrive, arrive);
                return;
            }
        }

        if (count < MaxGroups)
        {
            into[count++] = new Group { Player = player, Site = site, Arrive = arrive, Count = trucks };
        }
    }

    private static float RouteSeconds(List<Vector3> route, float speed) => Forecaster.RouteLength(route) / Math.Max(0.01f, speed);
}
