using System.Numerics;
using Stage;

/// <summary>
/// The decisions of a styled computer. Every few moments it lists the orders it could give (claim an unowned
/// site, feed one of its own), grades them in its style, and gives the best, or at lower difficulty now and
/// then a random one or the second best. It sees what the player sees: sites, owners, counts and trucks on
/// the road; its arrival times come from the same model as the player's forecast.
/// </summary>
public sealed class RivalMind
{
    private const int MaxOrdersPerDecision = 3;

    // The look ahead: how far it plays out, and how many of the style's best orders. It judges between the
    // style's two best and never ranges wider: a look choosing among many replaces the style with one optimum.
    private const float Horizon = 30f;
    private const int Candidates = 2;

    // The pause it weighs against them, deepest, and how much further ahead the pause must leave it.
    private const float PauseSeconds = 0.5f;
    private const float PauseMargin = 2f;

    // Orders the look values within this many trucks of the best are as good: the game's seed picks among
    // them, and the time to the next decision varies by up to this share, so a level is not one game.
    private const float NearlyAsGood = 0.5f;
    private const float DelayJitter = 0.2f;

    private readonly PlayerAI self;
    private readonly RivalStyle style;
    private readonly DifficultyRung rung;
    private readonly Forecaster model = new();
    private readonly SendForecast forecast = new();
    private readonly RivalRollout? rollout;
    private RivalContest? contest;
    private readonly List<Order> orders = new();

    // The orders the look valued nearly as well as the best: positions in orders, the trucks each sends, its value.
    private readonly List<(int Order, int Trucks, float Value)> asGood = new();
    private readonly Dictionary<Site, int> siteIndex = new();
    private int[] oursHeading = Array.Empty<int>();
    private int[] rivalsHeading = Array.Empty<int>();
    private Level? level;
    private float timer;

    // Seconds left of a pause the look ahead chose: no new look until then.
    private float holding;

    // Decisions in a row that gave no order: an opportunist waiting for an opening gives up its reserve after a few.
    private int waited;

    // Seconds to the next decision: the rung's delay, varied a little by the game's seed.
    private float wait = -1f;

    // Seconds it has played.
    private float clock;

    public RivalMind(PlayerAI self, RivalStyle style, Difficulty difficulty)
    {
        this.self = self;
        this.style = style;
        Difficulty = difficulty;
        rung = Difficulties.Rung(difficulty);
        rollout = LooksAhead ? new RivalRollout(Horizon, modelStyles: rung.Depth >= 4) : null;
        Intent = IntentTexts.Starting;
    }

    public RivalStyle Style => style;

    public Difficulty Difficulty { get; }

    /// <summary>What it is doing now, in a few words, from the order it last chose.</summary>
    public string Intent { get; private set; }

    /// <summary>Seconds between decisions: the rung's delay, shorter for a rusher.</summary>
    public float Delay => style == RivalStyle.Rusher ? rung.Delay * 0.6f : rung.Delay;

    private enum Kind
    {
        Claim,
        Counter,
        Feed,
    }

    private struct Order
    {
        public Site Site;
        public int Trucks;
        public float Score;
        public Kind Kind;
    }

    /// <summary>What it did this game.</summary>
    public RivalRecord Record { get; } = new();

    public void Tick(float deltaTime)
    {
        clock += deltaTime;
        timer += deltaTime;
        if (holding > 0f)
        {
            holding -= deltaTime;
            timer = 0f;
            return;
        }

        if (wait < 0f)
        {
            wait = NextWait();
        }

        if (timer < wait)
        {
            return;
        }

        timer -= wait;
        wait = NextWait();
        Decide(deltaTime);
    }

    /// <summary>
    /// Whether the game's seed varies its timing and its pick among orders the look values nearly alike: from
    /// Hard, where little else is left to chance (below it the rung's random orders vary the game, and the
    /// levels are proven on those rungs as they are).
    /// </summary>
    private bool Varies => rung.Depth >= 3;

    // The first decision varies too: the opening is what a small board turns on.
    private float NextWait() => Varies ? Delay * (1f + Rng.Range(-DelayJitter, DelayJitter)) : Delay;

    /// <summary>Lists, grades and gives this moment's orders; public for the benchmark and the tests.</summary>
    public void Decide(float step)
    {
        var current = Level.Instance;
        if (!current.IsAlive() || current.finished || step <= 0f)
        {
            return;
        }

        if (current != level)
        {
            Learn(current);
        }

        CountHeading();
        int idle = self.IdleTruckCount;
        if (idle == 0 && Array.TrueForAll(oursHeading, n => n == 0))
        {
            // Every truck arrived: what it said as it sent them is done, and no decision comes to say anew.
            Intent = IntentTexts.Building;
            return;
        }

        int given = 0;
        while (idle > 0 && given < OrdersPerDecision())
        {
            orders.Clear();
            ListOrders(idle, step);
            if (orders.Count == 0)
            {
                if (given == 0)
                {
                    waited++;
                    Intent = IdleIntent();
                }

                return;
            }

            waited = 0;

            var order = Choose();

            // A random or passed-over best order is the rung's own sloppiness: the look ahead leaves it be.
            if (LooksAhead && order.Site == orders[0].Site && !LookAhead(current, step, ref order, Varies))
            {
                if (given == 0)
                {
                    Intent = IntentTexts.Watching;
                }

                orders.Clear();
                return;
            }

            self.Send(order.Site, order.Trucks);
            int at = siteIndex[order.Site];
            Record.Add(clock, order.Site, order.Trucks, order.Kind == Kind.Feed, rivalsHeading[at] > 0);
            Intent = IntentFor(order);
            idle -= order.Trucks;
            oursHeading[at] += order.Trucks;
            given++;
        }

        orders.Clear();
    }

    /// <summary>The order it would give now, without giving it (for the benchmark): its site, or none (also for a pause).</summary>
    public Site? Consider(float step)
    {
        var current = Level.Instance;
        if (current != level)
        {
            Learn(current);
        }

        CountHeading();
        orders.Clear();
        ListOrders(self.IdleTruckCount, step);
        Site? site = null;
        if (orders.Count > 0)
        {
            var order = Choose();
            float held = holding;
            site = !LooksAhead || order.Site != orders[0].Site || LookAhead(current, step, ref order, draws: false) ? order.Site : null;
            holding = held;
        }

        orders.Clear();
        return site;
    }

    /// <summary>Whether it plays its best orders out before giving one: every style deepest, the planner from Hard.</summary>
    private bool LooksAhead => rung.Depth >= 4 || (rung.Depth >= 3 && style == RivalStyle.Planner);

    private int OrdersPerDecision() => style switch
    {
        RivalStyle.Expander => MaxOrdersPerDecision,
        RivalStyle.Planner when rung.Depth >= 4 => 3,
        RivalStyle.Planner when rung.Depth >= 3 => 2,
        _ => 1,
    };

    private void Learn(Level current)
    {
        level = current;
        siteIndex.Clear();
        for (int i = 0; i < current.sites.Length; i++)
        {
            siteIndex[current.sites[i]] = i;
        }

        oursHeading = new int[current.sites.Length];
        rivalsHeading = new int[current.sites.Length];
    }

    private void CountHeading()
    {
        Array.Clear(oursHeading);
        Array.Clear(rivalsHeading);
        var players = level!.players;
        for (int p = 0; p < players.Length; p++)
        {
            var trucks = players[p].allTrucks;
            var into = players[p] == self ? oursHeading : rivalsHeading;
            for (int i = 0; i < trucks.Count; i++)
            {
                var to = trucks[i].drivingTo;
                if (to != null && trucks[i].state is TruckState.Driving or TruckState.WaitingForDispatch && siteIndex.TryGetValue(to, out int index))
                {
                    into[index]++;
                }
            }
        }
    }

    private void ListOrders(int idle, float step)
    {
        var sites = level!.sites;
        bool claimable = false;

        // A site the fleet could take once its trucks are home: looking deeper, it keeps them for it rather
        // than spend them finishing its own sites sooner (a defender never does: it reinforces).
        bool saving = false;
        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            if (site.playerBase || site.completion >= 1f)
            {
                continue;
            }

            if (site.ownerId == -1 && oursHeading[i] == 0 && site.minTrucks > idle && site.minTrucks <= self.allTrucks.Count)
            {
                saving = true;
            }

            if (site.ownerId == -1 && oursHeading[i] == 0 && site.minTrucks <= idle)
            {
                claimable = true;
                float score = ClaimScore(site, i, idle, step, out int trucks, out var kind);
                if (kind == Kind.Counter && level.contest)
                {
                    trucks = RivalContest.CounterTrucks(site, rivalsHeading[i], idle);
                    score = trucks > 0 ? score : float.NegativeInfinity;
                }

                if (!float.IsNegativeInfinity(score))
                {
                    orders.Add(new Order { Site = site, Trucks = trucks, Score = score, Kind = kind });
                }
            }
        }

        if (style == RivalStyle.Planner && rung.Depth >= 2)
        {
            RefineWithTheModel(step);
        }
        else if (rung.Depth >= 3)
        {
            DropLostRaces(step);
        }

        // Its own sites: a stalled one (too few trucks in or on the way to build) comes before anything else;
        // finishing sooner is worth a truck when nothing is left to claim, or to a defender always.
        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            if (site.playerBase || site.completion >= 1f || site.ownerId != self.playerId)
            {
                continue;
            }

            int present = site.trucks.Count + oursHeading[i];
            if (present < site.minTrucks)
            {
                int missing = site.minTrucks - present;
                if (missing <= idle)
                {
                    orders.Add(new Order { Site = site, Trucks = missing, Score = 1000f, Kind = Kind.Feed });
                }
            }
            else if ((!claimable || style == RivalStyle.Defender) && oursHeading[i] == 0 && !KeepsForLater(saving))
            {
                float remaining = (1f - site.completion) * site.buildPoints / Math.Max(1, site.trucks.Count);
                float score = style == RivalStyle.Defender ? 30f + remaining : remaining - 1000f;
                orders.Add(new Order { Site = site, Trucks = Math.Min(idle, Math.Max(1, site.minTrucks / 2)), Score = score, Kind = Kind.Feed });
            }
        }

        if (level.contest)
        {
            ListContestOrders(idle, step);
        }
    }

    private void ListContestOrders(int idle, float step)
    {
        contest ??= new RivalContest();
        contest.List(self, level!, style, idle, oursHeading, rivalsHeading, model, step, orders.Count);
        foreach (var p in contest.Proposals)
        {
            orders.Add(new Order { Site = p.Site, Trucks = p.Trucks, Score = p.Score, Kind = p.Defence ? Kind.Counter : Kind.Claim });
        }
    }

    // A defender reinforces what it holds at every rung: that is its personality, which the look only judges.
    private bool KeepsForLater(bool saving) => saving && rung.Depth >= 3 && style != RivalStyle.Defender;

    /// <summary>The style's grade of claiming the site (higher is better); negative infinity leaves it out.</summary>
    private float ClaimScore(Site site, int index, int idle, float step, out int trucks, out Kind kind)
    {
        trucks = site.minTrucks;
        kind = Kind.Claim;
        float trip = model.TripSeconds(self.homeSite, site, Speed(), step);
        float build = (float)site.buildPoints / site.minTrucks;
        switch (style)
        {
            case RivalStyle.Rusher:
                // All in on the nearest: the whole idle fleet goes, whoever else is coming.
                trucks = idle;
                return -trip - 0.2f * site.minTrucks;

            case RivalStyle.Expander:
                if (rivalsHeading[index] > 0)
                {
                    return float.NegativeInfinity;
                }

                return -2f * site.minTrucks - 0.25f * trip;

            case RivalStyle.Defender:
            {
                bool home = NearerHome(site);
                if (idle > site.minTrucks)
                {
                    trucks = site.minTrucks + 1;
                }

                if (rivalsHeading[index] > 0)
                {
                    if (!home || !WeGetThereFirst(site, trucks, step))
                    {
                        return float.NegativeInfinity;
                    }

                    kind = Kind.Counter;
                    return 60f - trip;
                }

                return (home ? 20f : -20f) - trip - build * 0.5f;
            }

            case RivalStyle.Opportunist:
                if (rivalsHeading[index] > 0)
                {
                    if (!WeGetThereFirst(site, trucks, step))
                    {
                        return float.NegativeInfinity;
                    }

                    kind = Kind.Counter;
                    return 100f - trip;
                }

                // Keeps a reserve for the next snipe unless it is rich.
                return idle >= 2 * site.minTrucks || waited >= 3 ? -trip - build : float.NegativeInfinity;

            default:
                // The planner's first pass: trucks gained per truck-second; the model refines the best of them.
                return PlannerGrade(site.minTrucks, trucks, trip, (float)site.buildPoints / trucks);
        }
    }

    /// <summary>
    /// The planner looks closer at its best few claims: its own arrival from the trucks that would really go,
    /// the rivals already on their way (a site a rival reaches first would not hold) and, deeper, the rivals
    /// that could still set out and beat it there.
    /// </summary>
    private void RefineWithTheModel(float step)
    {
        int looks = 2 + 2 * rung.Depth;
        SortByScore();
        for (int o = 0; o < orders.Count && o < looks; o++)
        {
            var order = orders[o];
            if (order.Kind == Kind.Feed)
            {
                continue;
            }

            model.Compute(self, order.Site, order.Trucks, step, forecast, firstOnly: true);
            float arrival = forecast.firstArrival;
            if (forecast.rivalId >= 0 && forecast.rivalArrival <= arrival)
            {
                order.Score = float.NegativeInfinity;
            }
            else
            {
                float build = (float)order.Site.buildPoints / order.Trucks;
                order.Score = PlannerGrade(order.Site.minTrucks, order.Trucks, arrival, build);
                if (rung.Depth >= 3 && ARivalCouldBeatUs(order.Site, arrival, step))
                {
                    order.Score *= 0.35f;
                }
            }

            orders[o] = order;
        }

        for (int o = orders.Count - 1; o >= 0; o--)
        {
            if (float.IsNegativeInfinity(orders[o].Score))
            {
                orders.RemoveAt(o);
            }
        }
    }

    /// <summary>
    /// Trucks gained per truck-second, weighted toward the big prizes: a claim only needs to get there first,
    /// and a big site left for later is one a rival can afford by then.
    /// </summary>
    private static float PlannerGrade(int gain, int trucks, float arrival, float build) =>
        gain * gain / (trucks * (arrival + build) + 0.01f);

    /// <summary>Looking deeper, any style leaves its best few claims that a rival already on its way would win.</summary>
    private void DropLostRaces(float step)
    {
        SortByScore();
        int looks = rung.Depth >= 4 ? int.MaxValue : 4;
        for (int o = 0; o < orders.Count && looks > 0; o++)
        {
            var order = orders[o];
            if (order.Kind == Kind.Feed || rivalsHeading[siteIndex[order.Site]] == 0)
            {
                continue;
            }

            looks--;
            if (!WeGetThereFirst(order.Site, order.Trucks, step))
            {
                orders.RemoveAt(o);
                o--;
            }
        }

        if (rung.Depth >= 4)
        {
            // Deepest: a claim a rival could still set out for and win goes behind every safe one.
            for (int o = 0; o < orders.Count; o++)
            {
                var order = orders[o];
                if (order.Kind == Kind.Claim && ARivalCouldBeatUs(order.Site, model.TripSeconds(self.homeSite, order.Site, Speed(), step), step))
                {
                    order.Score -= 500f;
                    orders[o] = order;
                }
            }
        }
    }

    private bool ARivalCouldBeatUs(Site site, float arrival, float step)
    {
        var players = level!.players;
        for (int p = 0; p < players.Length; p++)
        {
            var rival = players[p];
            if (rival == self || rival.IdleTruckCount < site.minTrucks)
            {
                continue;
            }

            if (model.TripSeconds(rival.homeSite, site, SpeedOf(rival), step) + step < arrival)
            {
                return true;
            }
        }

        return false;
    }

    private bool WeGetThereFirst(Site site, int trucks, float step)
    {
        if (rung.Depth < 2)
        {
            // Without looking closer it only compares the distances from the bases.
            return true;
        }

        model.Compute(self, site, trucks, step, forecast, firstOnly: true);
        return forecast.rivalId < 0 || forecast.firstArrival < forecast.rivalArrival;
    }

    private bool NearerHome(Site site)
    {
        var at = site.Transform.Position;
        float ours = Vector3.DistanceSquared(at, self.Transform.Position);
        var players = level!.players;
        for (int p = 0; p < players.Length; p++)
        {
            if (players[p] != self && Vector3.DistanceSquared(at, players[p].Transform.Position) < ours * 0.8f)
            {
                return false;
            }
        }

        return true;
    }

    private Order Choose()
    {
        SortByScore();
        if (orders.Count > 1 && rung.RandomShare > 0f && Rng.Value < rung.RandomShare)
        {
            return orders[Rng.Range(0, orders.Count)];
        }

        if (orders.Count > 1 && rung.SkipBestShare > 0f && orders[0].Score < 1000f && Rng.Value < rung.SkipBestShare)
        {
            return orders[1];
        }

        return orders[0];
    }

    /// <summary>
    /// Plays the style's best few orders out in outline against the rivals (deepest, each in its shown
    /// personality, and a short pause too), and keeps the one that leaves it furthest ahead; the style's own
    /// order wins a tie, unless <paramref name="draws"/>, when the game's seed picks among the nearly equal
    /// best. False to pause.
    /// </summary>
    private bool LookAhead(Level current, float step, ref Order order, bool draws)
    {
        // A stalled site is fed at once; an opportunist's race for a rival's target is its whole personality,
        // so the look judges only its other claims.
        if (order.Score >= 1000f || (style == RivalStyle.Opportunist && order.Kind == Kind.Counter))
        {
            return true;
        }

        var look = rollout!;
        look.Measure(current, self, model, step);
        float best = float.NegativeInfinity;
        bool deepest = rung.Depth >= 4;
        asGood.Clear();
        for (int o = 0; o < orders.Count && o < Candidates; o++)
        {
            int slot = look.SlotOf(orders[o].Site);
            if (slot < 0)
            {
                continue;
            }

            Weigh(o, orders[o].Trucks, look.Play(slot, orders[o].Trucks, 0f), ref best);
        }

        if (asGood.Count == 0)
        {
            return true;
        }

        if (deepest && look.Play(-1, 0, PauseSeconds) > best + PauseMargin)
        {
            holding = PauseSeconds;
            return false;
        }

        // The best comes first; those nearly as good stay only when the seed may pick among them.
        var (chosen, trucks, _) = asGood[draws && asGood.Count > 1 ? Rng.Range(0, asGood.Count) : 0];
        order = orders[chosen];
        order.Trucks = trucks;
        return true;
    }

    /// <summary>Keeps the orders valued within <see cref="NearlyAsGood"/> of the best so far, the best first.</summary>
    private void Weigh(int order, int trucks, float value, ref float best)
    {
        if (value > best)
        {
            best = value;
            for (int g = asGood.Count - 1; g >= 0; g--)
            {
                if (asGood[g].Value < best - NearlyAsGood)
                {
                    asGood.RemoveAt(g);
                }
            }

            asGood.Insert(0, (order, trucks, value));
        }
        else if (value >= best - NearlyAsGood)
        {
            asGood.Add((order, trucks, value));
        }
    }

    private void SortByScore()
    {
        // Insertion sort: a handful of orders, no comparer delegate, no allocation; equal grades keep site order.
        for (int i = 1; i < orders.Count; i++)
        {
            var order = orders[i];
            int j = i - 1;
            while (j >= 0 && orders[j].Score < order.Score)
            {
                orders[j + 1] = orders[j];
                j--;
            }

            orders[j + 1] = order;
        }
    }

    private float Speed() => SpeedOf(self);

    /// <summary>How fast the player's trucks drive, as the board shows it.</summary>
    internal static float SpeedOf(Player player) => player.truckTemplates.Length > 0 ? player.truckTemplates[0].baseSpeed : LevelFile.DefaultTruckSpeed;

    private string IdleIntent() => style switch
    {
        RivalStyle.Opportunist => IntentTexts.Waiting,
        RivalStyle.Defender => IntentTexts.HoldingHome,
        _ => self.IdleTruckCount == 0 ? IntentTexts.Building : IntentTexts.Gathering,
    };

    private string IntentFor(Order order)
    {
        int region = IntentTexts.Region(level!, order.Site);
        if (order.Kind == Kind.Feed)
        {
            return style == RivalStyle.Defender ? IntentTexts.HoldingHome : IntentTexts.Finishing[region];
        }

        if (order.Kind == Kind.Counter)
        {
            return style == RivalStyle.Defender ? IntentTexts.Countering[region] : IntentTexts.Racing[region];
        }

        return style switch
        {
            RivalStyle.Rusher => IntentTexts.Rushing[region],
            RivalStyle.Expander => IntentTexts.Spreading[region],
            RivalStyle.Defender => NearerHome(order.Site) ? IntentTexts.HoldingHome : IntentTexts.Taking[region],
            _ => IntentTexts.Taking[region],
        };
    }
}
