using System.Numerics;

/// <summary>What a click on a site would do, as seen from the state it was worked out from.</summary>
public sealed class SendForecast
{
    public const float Never = float.PositiveInfinity;

    public Site? target;

    /// <summary>The site's owner (−1 unowned).</summary>
    public int ownerId = -1;

    /// <summary>Trucks the click sends; 0 when it sends none.</summary>
    public int trucks;

    public int idleTrucks;

    /// <summary>The player's taps still waiting (paused) that the forecast counted before this one.</summary>
    public int waitingOrders;

    /// <summary>Seconds from now until the first and the last sent truck enter the site.</summary>
    public float firstArrival = Never;

    public float lastArrival = Never;

    /// <summary>The rival whose trucks already on their way arrive soonest, or −1.</summary>
    public int rivalId = -1;

    public float rivalArrival = Never;

    /// <summary>The site belongs to someone the trucks may not park with, so they turn back at its door.</summary>
    public bool turnsBack;

    /// <summary>Under the contest rule the site is a rival's and unfinished: the trucks fight rather than turn back.</summary>
    public bool raid;

    /// <summary>Trucks standing in the site now: its owner's defenders on a raid.</summary>
    public int inside;

    /// <summary>The route of the next truck, from the site it stands in; empty when no truck is idle.</summary>
    public List<Vector3> route = new();

    /// <summary>A rival's trucks get in before ours (a tie counts: the rival may claim first).</summary>
    /// <summary>On a raid: the trucks sent that fall, and those that go in once the defenders are gone.</summary>
    public int Lost => raid ? Math.Min(trucks, inside) : 0;

    public int Taking => raid ? Math.Max(0, trucks - inside) : 0;

    public bool RivalFirst => rivalId >= 0 && rivalArrival <= firstArrival && ownerId == -1;

    public void Clear()
    {
        target = null;
        ownerId = -1;
        trucks = 0;
        idleTrucks = 0;
        waitingOrders = 0;
        firstArrival = Never;
        lastArrival = Never;
        rivalId = -1;
        rivalArrival = Never;
        turnsBack = false;
        raid = false;
        inside = 0;
        route = EmptyRoute;
    }

    private static readonly List<Vector3> EmptyRoute = new();
}
