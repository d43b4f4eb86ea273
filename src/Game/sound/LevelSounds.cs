using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Sounds for moments the event bus does not carry: one of the human's trucks entering a site (a base, its
/// own home included), one of the human's sites completing, and under the contest rule a fight or a take at
/// any site. Watches the current level once per frame.
/// </summary>
public sealed class LevelSounds : Component, ITicking
{
    private const int HumanId = 0;

    public float volume = 0.5f;

    [NotStored]
    private Level? watched;

    [NotStored]
    private bool[] complete = Array.Empty<bool>();

    [NotStored]
    private bool[] human = Array.Empty<bool>();

    // Fights and takes seen at each site, to hear the ones since last frame.
    [NotStored]
    private int[] fights = Array.Empty<int>();

    [NotStored]
    private int[] takes = Array.Empty<int>();

    // Each of the human's trucks' state last frame: a truck that was driving and now stands in a site has
    // entered it; one turned back at a rival's door is on its way again and has not.
    [NotStored]
    private readonly Dictionary<Truck, TruckState> lastStates = new();

    public void Tick()
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        var sites = level.sites;
        if (level != watched || complete.Length != sites.Length)
        {
            watched = level;
            complete = new bool[sites.Length];
            human = new bool[sites.Length];
            fights = new int[sites.Length];
            takes = new int[sites.Length];
            for (int i = 0; i < sites.Length; i++)
            {
                fights[i] = sites[i].fights;
                takes[i] = sites[i].takes;
                complete[i] = sites[i].completion >= 1f;
                human[i] = sites[i].ownerId == HumanId;
            }

            lastStates.Clear();
            HumanTruckEntered(level);
            return;
        }

        Site? completed = null;
        Site? claimed = null;
        Site? fought = null;
        bool taken = false;
        for (int i = 0; i < sites.Length; i++)
        {
            if (sites[i].fights != fights[i] || sites[i].takes != takes[i])
            {
                fought = sites[i];
                taken = sites[i].fights == fights[i];
                fights[i] = sites[i].fights;
                takes[i] = sites[i].takes;
            }

            bool done = sites[i].completion >= 1f;
            bool ours = sites[i].ownerId == HumanId;
            if (done && !complete[i] && ours)
            {
                completed = sites[i];
            }

            if (ours && !human[i])
            {
                claimed = sites[i];
            }

            complete[i] = done;
            human[i] = ours;
        }

        var entered = HumanTruckEntered(level);
        var audio = Modules.Audio;
        if (audio == null)
        {
            return;
        }

        if (fought != null)
        {
            audio.PlaySfx(SynthClips.Fight, volume * 0.8f, 0.9f, 1.1f);
            Captions.Say(taken ? Captions.SiteTaken : Captions.Fight, fought.Transform.Position);
        }
        else if (completed != null)
        {
            audio.PlaySfx(SynthClips.SiteComplete, volume, 1f, 1f);
            Captions.Say(Captions.SiteFinished, completed.Transform.Position);
        }
        else if (entered != null)
        {
            audio.PlaySfx(SynthClips.TruckEnters, volume * 0.7f, 0.95f, 1.08f);
            Captions.Say(claimed != null ? Captions.SiteClaimed : Captions.TruckArrives, (claimed ?? entered).Transform.Position);
        }
    }

    /// <summary>The site one of the human's trucks entered this frame, if any.</summary>
    private Site? HumanTruckEntered(Level level)
    {
        Site? entered = null;
        foreach (var player in level.players)
        {
            if (player.playerId != HumanId)
            {
                continue;
            }

            foreach (var truck in player.allTrucks)
            {
                var state = truck.state;
                if (lastStates.TryGetValue(truck, out var last) && last == TruckState.Driving && state is TruckState.Idle or TruckState.Building)
                {
                    entered = truck.currentSite;
                }

                lastStates[truck] = state;
            }
        }

        return entered;
    }
}
