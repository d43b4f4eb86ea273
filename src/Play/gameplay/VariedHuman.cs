using System.Numerics;
using Stage;

/// <summary>
/// How one member of a population of scripted players plays, drawn from a seed: how often it decides, how
/// much it prefers big sites to near ones, whether it reads the forecast, feeds its own sites, races a
/// rival for a site, keeps trucks back, and how often it slips and taps another site than it meant to.
/// </summary>
public readonly record struct PlayerProfile(int Seed, float DecisionsPerSecond, float Greed, bool ReadsForecast,
    float Feeding, float Contesting, int Reserve, float Slips)
{
    public const float SlowestPace = 1f;
    public const float FastestPace = 4f;

    public static PlayerProfile FromSeed(int seed)
    {
        var draw = new RandomStream("profile", seed);
        float pace = draw.Range(SlowestPace, FastestPace);
        float greed = draw.Value;
        bool reads = draw.Value < 0.7f;
        float feeding = draw.Value < 0.5f ? draw.Range(0.2f, 1f) : 0f;
        float contesting = draw.Value < 0.6f ? draw.Range(0.2f, 1f) : 0f;
        int reserve = draw.Value < 0.35f ? draw.Range(1, 4) : 0;
        float slips = draw.Range(0f, 0.25f);
        return new PlayerProfile(seed, pace, greed, reads, feeding, contesting, reserve, slips);
    }

    /// <summary>The <paramref name="member"/>th player of the population drawn from <paramref name="populationSeed"/>.</summary>
    public static PlayerProfile Member(int populationSeed, int member) =>
        FromSeed(Rng.Derive(populationSeed, "member " + member.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Steps of the session between two decisions.</summary>
    public int ThinkEvery => Math.Max(1, (int)MathF.Round(1f / (DecisionsPerSecond * GameSession.StepSeconds)));
}

/// <summary>
/// A scripted player of the population: taps sites through the session as a user's click arrives, so its
/// games replay like anyone's. Its own choices draw from a stream of its own, never from the game's, so a
/// player's habits never move what a computer decides.
/// </summary>
public sealed class VariedHuman
{
    // A player keeping trucks back gives in after this many decisions with nothing it wanted to do.
    private const int PatienceDecisions = 4;

    private readonly GameSession session;
    private readonly PlayerProfile profile;
    private readonly RandomStream draw;
    private readonly Forecaster forecaster = new();
    private readonly SendForecast forecast = new();
    private readonly List<(Site Site, float Cost)> choices = new();
    private int step;
    private int waited;

    public VariedHuman(GameSession session, PlayerProfile profile, int gameSeed)
    {
        this.session = session;
        this.profile = profile;
        draw = new RandomStream("varied player", Rng.Derive(gameSeed, "varied " + profile.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public int Taps { get; private set; }

    /// <summary>Decides for the coming step; the session calls it before each step.</summary>
    public void BeforeStep()
    {
        if (step++ % profile.ThinkEvery != 0)
        {
            return;
        }

        var level = Level.Instance;
        if (!level.IsAlive() || level.finished || session.Replaying)
        {
            return;
        }

        PlayerHuman? human = null;
        foreach (var p in level.players)
        {
            human ??= p as PlayerHuman;
        }

        var target = human != null ? Choose(level, human) : null;
        if (target != null)
        {
            session.Submit(CommandKind.Tap, target.x, target.z);
            Taps++;
        }
    }

    private Site? Choose(Level level, PlayerHuman human)
    {
        int idle = human.IdleTruckCount;
        if (idle == 0)
        {
            return null;
        }

        int reserve = waited >= PatienceDecisions ? 0 : profile.Reserve;
        choices.Clear();
        var home = human.homeSite.Transform.Position;
        float speed = RivalMind.SpeedOf(human);
        foreach (var site in level.sites)
        {
            if (site.playerBase || site.ownerId != -1 || site.minTrucks + reserve > idle || Heading(human, site))
            {
                continue;
            }

            float arrival;
            if (profile.ReadsForecast)
            {
                forecaster.Compute(human, site, GameSession.StepSeconds, forecast);
                if (forecast.RivalFirst)
                {
                    continue;
                }

                // A race it would win: taken only as often as this player likes a fight.
                if (forecast.rivalId >= 0 && draw.Value >= profile.Contesting)
                {
                    continue;
                }

                arrival = forecast.firstArrival;
            }
            else
            {
                arrival = Vector3.Distance(home, site.Transform.Position) / Math.Max(0.01f, speed);
            }

            float cost = arrival + (0.25f * site.buildPoints / site.minTrucks) - (profile.Greed * 3f * site.minTrucks);
            choices.Add((site, cost));
        }

        if (choices.Count == 0)
        {
            waited++;
            return profile.Feeding > 0f && draw.Value < profile.Feeding ? SiteToFeed(level, human, idle) : null;
        }

        waited = 0;
        if (choices.Count > 1 && draw.Value < profile.Slips)
        {
            return choices[draw.Range(0, choices.Count)].Site;
        }

        var best = choices[0];
        for (int i = 1; i < choices.Count; i++)
        {
            if (choices[i].Cost < best.Cost)
            {
                best = choices[i];
            }
        }

        return best.Site;
    }

    /// <summary>Its own unfinished site with the most build left, if a tap there would send trucks.</summary>
    private static Site? SiteToFeed(Level level, PlayerHuman human, int idle)
    {
        Site? best = null;
        float most = 0f;
        foreach (var site in level.sites)
        {
            if (site.playerBase || site.ownerId != human.playerId || site.completion >= 1f || Heading(human, site) || human.TrucksForClick(site) == 0)
            {
                continue;
            }

            float left = (1f - site.completion) * site.buildPoints;
            if (left > most && site.minTrucks <= idle)
            {
                most = left;
                best = site;
            }
        }

        return best;
    }

    private static bool Heading(PlayerHuman human, Site site)
    {
        foreach (var truck in human.allTrucks)
        {
            if (truck.drivingTo == site && truck.state is TruckState.Driving or TruckState.WaitingForDispatch)
            {
                return true;
            }
        }

        return false;
    }
}
