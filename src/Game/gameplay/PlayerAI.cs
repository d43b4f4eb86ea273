/*
 * Adds up step time and, when a decision window has passed, draws whether to send trucks to an
 * unowned site. Started gathers the possible targets once; Tick keeps the timer and the base's
 * label; MakeADecision narrows the targets to those the idle trucks can meet and leaves the
 * sending to the base class.
 */
using Stage;

/// <summary>A computer player: now and then sends trucks to an unowned site it can afford.</summary>
public class PlayerAI : Player, ITicking
{
    public List<Site> sites = new();
    public float decisionWindowDuration = 0.2f;
    public float decisionChance = 0.1f;
    public float sendAllAvailableTrucksChance = 0.2f;
    public float timer;

    // PERF: reused by every decision so that a decision without a target allocates nothing.
    [NotStored]
    private readonly List<Site> candidates = new();

    protected override void Started()
    {
        sites = new List<Site>();
        var found = Owner.Parent != null ? Owner.Parent.GetComponentsInChildren<Site>() : GetComponentsInChildren<Site>();
        for (int i = 0; i < found.Count; i++)
        {
            // A site sharing its object with a Player is a base, so bases never become targets.
            if (found[i].GetComponent<Player>() == null)
            {
                sites.Add(found[i]);
            }
        }

        Log.Info("Sites Count: " + sites.Count);
    }

    public void Tick()
    {
        timer += Clock.DeltaTime;
        UpdateTrucksCountLabel();
        if (timer > decisionWindowDuration)
        {
            // Subtracting keeps the remainder: 0.25 against a window of 0.2 leaves 0.05 for the
            // next one. At most one window is used per tick, so a long step is worked off over the
            // following ticks.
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
            // An ownerId of -1 marks a site nobody holds.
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
        // Either count is at least minTrucks, since the filter above admitted only sites the idle
        // trucks can cover.
        int count = Rng.Value <= sendAllAvailableTrucksChance ? GetIdleTrucksCount() : site.minTrucks;
        SendTrucksToSite(site, count);
    }
}
