using System.Numerics;

/// <summary>
/// Under the contest rule, the raids and defences a styled computer weighs beside its claims, each in its
/// style: the rusher raids the nearest held site with its whole idle fleet, the opportunist strikes where a
/// site is held thinly, the planner weighs the trucks a raid costs against the site it takes, the expander
/// and the defender take only sites left empty; every style answers a raid on its own when it has the
/// trucks to win the fight, the defender before anything else. It reads what the
/// player sees: owners, the trucks a site's label counts, progress and trucks on the road.
/// </summary>
public sealed class RivalContest
{
    private readonly List<Proposal> proposals = new();
    private bool fallbacks;

    /// <summary>An order the mind may give: trucks to a site, and its grade on the mind's scale.</summary>
    public struct Proposal
    {
        public Site Site;
        public int Trucks;
        public float Score;

        /// <summary>Trucks to one of its own sites under raid, rather than a raid of its own.</summary>
        public bool Defence;
    }

    public List<Proposal> Proposals => proposals;

    /// <param name="oursHeading">Its trucks on the road or queued to each site, by site index.</param>
    /// <param name="rivalsHeading">Every other player's, likewise.</param>
    /// <param name="others">Orders the mind has besides: with none, any site it can take and build is worth a raid.</param>
    public void List(Player self, Level level, RivalStyle style, int idle, int[] oursHeading, int[] rivalsHeading, Forecaster model, float step, int others)
    {
        proposals.Clear();
        fallbacks = others == 0;
        if (idle <= 0 || style == RivalStyle.Random)
        {
            return;
        }

        var sites = level.sites;
        float speed = RivalMind.SpeedOf(self);
        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            if (site.playerBase || site.completion >= 1f || site.ownerId == -1)
            {
                continue;
            }

            int inside = site.trucks.Count;
            if (site.ownerId == self.playerId)
            {
                Defend(site, style, idle, inside + oursHeading[i], rivalsHeading[i]);
                continue;
            }

            if (oursHeading[i] > 0)
            {
                continue;
            }

            float trip = model.TripSeconds(self.homeSite, site, speed, step);
            Raid(self, site, style, idle, inside, trip);
        }
    }

    /// <summary>
    /// Raiders on the way to a site of its own: one more than they are, if it has them (a fight trades truck
    /// for truck, so the site is what is won or lost). The defender ranks it first.
    /// </summary>
    private void Defend(Site site, RivalStyle style, int idle, int present, int raiders)
    {
        if (raiders == 0 || present > raiders)
        {
            return;
        }

        // Too few to win the fight would only be trucks thrown away.
        int need = raiders - present + 1;
        if (need > idle)
        {
            return;
        }

        float worth = site.minTrucks * (0.5f + site.completion);
        float score = style == RivalStyle.Defender ? 900f + worth : 40f + worth;
        Add(site, need, score, defence: true);
    }

    private void Raid(Player self, Site site, RivalStyle style, int idle, int inside, float trip)
    {
        int build = inside + site.minTrucks;
        float left = (1f - site.completion) * site.buildPoints / site.minTrucks;
        int before = proposals.Count;
        Styled(self, site, style, idle, inside, trip, build, left);

        // Whatever the style, a site whose owner is stuck short of its need (too few inside, too few idle at
        // its base to bring) is worth taking once nothing else is: it would otherwise hold the level open for
        // good. A site its owner can still finish is left be: raiding it for want of anything better only
        // bleeds both fleets.
        if (fallbacks && proposals.Count == before && idle >= build && Stuck(site, inside))
        {
            Add(site, build, -2000f - trip - inside, defence: false);
        }
    }

    private void Styled(Player self, Site site, RivalStyle style, int idle, int inside, float trip, int build, float left)
    {
        switch (style)
        {
            case RivalStyle.Rusher when idle >= build:
                Add(site, idle, -trip - 0.2f * site.minTrucks - 2f * inside, defence: false);
                break;

            case RivalStyle.Opportunist when idle >= build && (inside < site.minTrucks || inside <= 1):
                // Thinly held and well on: the trucks it takes over are the rival's work.
                Add(site, build, 100f - trip + 40f * site.completion - 10f * inside, defence: false);
                break;

            case RivalStyle.Planner when idle >= build:
            {
                // What a take swings (the site's trucks to us, not to them) per truck-second it costs, the
                // trucks lost in the fight counted as spent.
                float gain = 2f * site.minTrucks;
                float grade = gain * site.minTrucks / ((build + inside) * (trip + left) + 0.01f);
                Add(site, build, grade, defence: false);
                break;
            }

            case RivalStyle.Expander when inside == 0 && idle >= site.minTrucks:
                Add(site, site.minTrucks, -2f * site.minTrucks - 0.25f * trip + 5f * site.completion, defence: false);
                break;

            case RivalStyle.Defender when inside == 0 && idle >= site.minTrucks && NearerUs(self, site):
                Add(site, site.minTrucks, 20f - trip, defence: false);
                break;
        }
    }

    /// <summary>
    /// A fight at a site in the look ahead, in outline: truck for truck out of both fleets, and what is left of
    /// the raiders takes the site.
    /// </summary>
    public static void Clash(ref int owner, ref int present, int raider, int count, int[] fleet, int players)
    {
        int lost = Math.Min(count, present);
        present -= lost;
        if (owner >= 0 && owner < players)
        {
            fleet[owner] -= lost;
        }

        fleet[raider] -= lost;
        if (count > lost)
        {
            owner = raider;
            present = count - lost;
        }
    }

    /// <summary>
    /// A turn in the look ahead with nothing left to claim: the rival's unfinished site the player can take and
    /// build that its trucks reach soonest, and the trucks that takes; −1 for none.
    /// </summary>
    public static int RaidInLook(Site[] sites, int count, int[] owner, int[] present, float[] completion, int player, int idle, float[] trip, int tripFrom, out int trucks)
    {
        int best = -1;
        trucks = 0;
        for (int s = 0; s < count; s++)
        {
            int need = present[s] + sites[s].minTrucks;
            if (owner[s] < 0 || owner[s] == player || completion[s] >= 1f || need > idle
                || (best >= 0 && trip[tripFrom + s] >= trip[tripFrom + best]))
            {
                continue;
            }

            best = s;
            trucks = need;
        }

        return best;
    }

    /// <summary>
    /// A race for an unowned site a rival is heading for: getting there first only holds it if the trucks that
    /// follow beat the rival's at the door, so enough to outlast them and build, or none.
    /// </summary>
    public static int CounterTrucks(Site site, int rivalsHeading, int idle)
    {
        int need = rivalsHeading + site.minTrucks;
        return need <= idle ? need : 0;
    }

    private static bool Stuck(Site site, int inside)
    {
        if (inside >= site.minTrucks)
        {
            return false;
        }

        var players = Level.Instance.players;
        for (int p = 0; p < players.Length; p++)
        {
            if (players[p].playerId == site.ownerId)
            {
                return players[p].IdleTruckCount + inside < site.minTrucks;
            }
        }

        return true;
    }

    private static bool NearerUs(Player self, Site site)
    {
        var at = site.Transform.Position;
        float ours = Vector3.DistanceSquared(at, self.Transform.Position);
        var players = Level.Instance.players;
        for (int p = 0; p < players.Length; p++)
        {
            if (players[p] != self && Vector3.DistanceSquared(at, players[p].Transform.Position) < ours)
            {
                return false;
            }
        }

        return true;
    }

    private void Add(Site site, int trucks, float score, bool defence) =>
        proposals.Add(new Proposal { Site = site, Trucks = trucks, Score = score, Defence = defence });
}
