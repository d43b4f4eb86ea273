/// <summary>
/// What a computer did in one game, for telling the personalities apart: when it first claimed, how many
/// orders it gave and with how many trucks, how big the sites it claimed were, how many orders fed its own
/// sites and how many went for a site a rival was already heading for.
/// </summary>
public sealed class RivalRecord
{
    /// <summary>Seconds into the game of its first claim, or −1 for none.</summary>
    public float FirstClaim { get; private set; } = -1f;

    public int Orders { get; private set; }

    public int Trucks { get; private set; }

    public int Claims { get; private set; }

    /// <summary>The trucks the sites it claimed needed, summed.</summary>
    public int ClaimedSize { get; private set; }

    public int Feeds { get; private set; }

    /// <summary>Orders aimed at a site a rival's trucks were heading for.</summary>
    public int Contested { get; private set; }

    internal void Add(float clock, Site site, int trucks, bool feed, bool contested)
    {
        Orders++;
        Trucks += trucks;
        Contested += contested ? 1 : 0;
        if (feed)
        {
            Feeds++;
            return;
        }

        Claims++;
        ClaimedSize += site.minTrucks;
        if (FirstClaim < 0f)
        {
            FirstClaim = clock;
        }
    }
}
