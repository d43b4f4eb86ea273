/*
 * Turns a press on the board into a truck order. Each tick refreshes the base's label, casts a ray
 * from the camera through the pointer, and drops the press if it lands on the interface, on
 * nothing, or on a base. The first order to a site needs its full minTrucks; while trucks from
 * home are still driving there, each further press adds one.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Sends trucks where the user taps.</summary>
public class PlayerHuman : Player
{
    private const float TapDistance = 500f;

    public Site? selectedSite;

    protected override void Tick()
    {
        UpdateTrucksCountLabel();
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Pointer.Position);
        DebugDraw.Ray(ray.Origin, ray.Direction * TapDistance, Color.Magenta);
        if (!Pointer.Pressed)
        {
            return;
        }

        // A press on a button or window belongs to the interface, not to the board beneath it.
        if (PointerOverUI.IsPointerOverUIElement())
        {
            return;
        }

        if (!Physics.Raycast(ray, out var hit, TapDistance, Layers.DefaultRaycastMask))
        {
            return;
        }

        var site = hit.Object.GetComponent<Site>();
        if (site == null || hit.Object.GetComponent<Player>() != null)
        {
            return;
        }

        // Set before the truck checks, so the site stays selected even when no truck can go.
        selectedSite = site;
        int onTheirWay = GetTruckOnTheirWayCount(homeSite, selectedSite);
        if (onTheirWay == 0)
        {
            // With minTrucks 3 and 5 idle, the first press sends 3 and a second, while they drive,
            // sends 1. With only 2 idle the first press sends none, rather than a group too small.
            if (GetIdleTrucksCount() >= selectedSite.minTrucks)
            {
                SendTrucksToSite(selectedSite, selectedSite.minTrucks);
            }
        }
        else if (GetIdleTrucksCount() > 0)
        {
            SendTrucksToSite(selectedSite, 1);
        }
    }

    /// <summary>
    /// Counts only trucks whose trip began at the given source, so one driving to the same
    /// destination from elsewhere does not turn the next press into a single-truck order.
    /// </summary>
    private int GetTruckOnTheirWayCount(Site source, Site destination)
    {
        int count = 0;
        for (int i = 0; i < allTrucks.Count; i++)
        {
            if (allTrucks[i].drivingFrom == source && allTrucks[i].drivingTo == destination)
            {
                count++;
            }
        }

        return count;
    }
}
