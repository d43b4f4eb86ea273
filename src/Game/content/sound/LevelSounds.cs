/*
 * Compares the current level's sites with the values remembered from the previous tick and turns
 * the differences into sounds. The remembered arrays run parallel to the level's sites, index for
 * index, so they are rebuilt before any comparison when the level or its number of sites changes.
 * Each tick plays one clip at most.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Sounds for moments the event bus does not carry: one of the human's trucks entering a site, and a site
/// completing. Watches the current level's sites once per frame.
/// </summary>
public sealed class LevelSounds : Component, ITicking
{
    public float volume = 0.5f;

    [NotStored]
    private Level? watched;

    [NotStored]
    private int[] truckCounts = Array.Empty<int>();

    [NotStored]
    private bool[] complete = Array.Empty<bool>();

    public void Tick()
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        var sites = level.sites;
        // This first pass only records a baseline, so trucks and finished sites that are already
        // there make no sound.
        if (level != watched || truckCounts.Length != sites.Length)
        {
            watched = level;
            truckCounts = new int[sites.Length];
            complete = new bool[sites.Length];
            for (int i = 0; i < sites.Length; i++)
            {
                truckCounts[i] = sites[i].trucks.Count;
                complete[i] = sites[i].completion >= 1f;
            }

            return;
        }

        bool entered = false;
        bool completed = false;
        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            int count = site.trucks.Count;
            // Only the last truck in the list is tested: if two join in one frame, the last one's
            // owner decides.
            if (count > truckCounts[i] && !site.playerBase && site.trucks[count - 1].ownerId == 0)
            {
                entered = true;
            }

            bool done = site.completion >= 1f;
            completed |= done && !complete[i];
            truckCounts[i] = count;
            complete[i] = done;
        }

        // The remembered state is already updated here, so changes that pass while audio is
        // missing are not played later.
        var audio = Modules.Audio;
        if (audio == null)
        {
            return;
        }

        if (completed)
        {
            audio.PlaySfx(SynthClips.SiteComplete, volume, 1f, 1f);
        }
        else if (entered)
        {
            audio.PlaySfx(SynthClips.TruckEnters, volume * 0.7f, 0.95f, 1.08f);
        }
    }
}
