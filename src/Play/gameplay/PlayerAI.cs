using Stage;

/// <summary>
/// A computer player. Without a style it now and then sends trucks to an unowned site it can afford (the
/// level files' own rules: a chance to decide every window); with one, a <see cref="RivalMind"/> plays it.
/// </summary>
public class PlayerAI : Player, ITicking
{
    public List<Site> sites = new();
    public float decisionWindowDuration = 0.2f;
    public float decisionChance = 0.1f;
    public float sendAllAvailableTrucksChance = 0.2f;
    public float timer;
    public RivalStyle style;

    /// <summary>A person plays this seat (a game of several people): its taps come as commands, and the mind waits.</summary>
    public bool person;

    /// <summary>A difficulty of its own (a tournament seat), or −1 to play at the level's.</summary>
    public int seatDifficulty = -1;

    [NotStored]
    private RivalMind? mind;

    /// <summary>The styled player's decisions, or none for the level files' own computer.</summary>
    public RivalMind? Mind => mind;

    /// <summary>What it is doing now, in a few words.</summary>
    public string Intent => mind?.Intent ?? IntentTexts.Gambling;

    /// <summary>Sends trucks as its mind decided: the nearest idle ones, as every player sends.</summary>
    public void Send(Site site, int count) => SendTrucksToSite(site, count);

    // PERF: reused by every decision so that a decision without a target allocates nothing.
    [NotStored]
    private readonly List<Site> candidates = new();

    protected override void Started()
    {
        sites = new List<Site>();
        var found = Owner.Parent != null ? Owner.Parent.GetComponentsInChildren<Site>() : GetComponentsInChildren<Site>();
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].GetComponent<Player>() == null)
            {
                sites.Add(found[i]);
            }
        }

        Log.Info("Sites Count: " + sites.Count);
        mind = style == RivalStyle.Random ? null : new RivalMind(this, style, seatDifficulty >= 0 ? Difficulties.FromStored(seatDifficulty) : Difficulties.ForThisLevel);
    }

    public void Tick()
    {
        // Practice: the board is the human's to learn; the computers never send. A person's seat sends by taps.
        if (person || World.Service<GameSession>()?.Practice == true)
        {
            UpdateTrucksCountLabel();
            return;
        }

        if (mind != null)
        {
            UpdateTrucksCountLabel();
            mind.Tick(Clock.DeltaTime);
            return;
        }

        timer += Clock.DeltaTime;
        UpdateTrucksCountLabel();
        if (timer > decisionWindowDuration)
        {
            timer -= decisionWindowDuration;
            if (Rng.Value <= decisionChance)
            {
                MakeADecision();
            }
        }
    }

    private void MakeADecision()
    {
        int idle = GetIdleTrucksCount();
        candidates.Clear();
        for (int i = 0; i < sites.Count; i++)
        {
            if (sites[i].ownerId == -1 && sites[i].minTrucks <= idle)
            {
                candidates.Add(sites[i]);
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var site = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        int count = Rng.Value <= sendAllAvailableTrucksChance ? GetIdleTrucksCount() : site.minTrucks;
        SendTrucksToSite(site, count);
    }
}
