using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>One unit of a player's fleet: stands hidden in a site, waits in a queue, drives a route, enters or turns back.</summary>
public class Truck : Behaviour, ITicking
{
    public float baseSpeed;
    public Site homeSite = null!;
    public Site currentSite = null!;
    public Site? drivingFrom;
    public Site? drivingTo;
    public TruckState state;
    public List<Vector3> currentRoute = new();
    public int ownerId;
    public Material? forcedMaterial;

    /// <summary>Whether its start hook has run: a truck's first trip starts moving a frame after its release.</summary>
    [NotStored]
    public bool hasStarted;

    // PERF: reused by SetMaterial.
    [NotStored]
    private readonly List<MaterialSwitcher> switchers = new();

    public void GoTo(Site site)
    {
        Log.Info("Truck.GoTo: " + site + " from " + currentSite);
        drivingFrom = currentSite;
        drivingTo = site;
        state = TruckState.WaitingForDispatch;
        currentSite.GetDispatchQueue(site).AddTruck(this);
        currentSite.trucks.Remove(this);
        currentRoute = Level.Instance.FindPath(currentSite.x, currentSite.z, site.x, site.z);
        Log.Info("Current Route: " + currentRoute.Count);
    }

    public void Dispatch()
    {
        state = TruckState.Driving;
        Owner.SetActive(true);
    }

    public void EnteredSite(Site site)
    {
        currentSite = site;
        if (ContestRule.Raids(this, site))
        {
            if (ContestRule.Settle(this, site))
            {
                return;
            }
        }
        else if (Refuses(site))
        {
            GoTo(TurnBackTarget());
            return;
        }

        state = site.ownerId == -1 || site.completion < 1f ? TruckState.Building : TruckState.Idle;
        drivingFrom = null;
        drivingTo = null;
        Transform.Position = site.Transform.Position;
        Owner.SetActive(false);
        site.trucks.Add(this);
        if (ownerId == 0)
        {
            Modules.Haptic.Light();
        }

        if (site.ownerId == -1)
        {
            site.ownerId = ownerId;
            site.SetMaterial(ownerId, forcedMaterial!);
        }
    }

    public void SetMaterial(Material material)
    {
        forcedMaterial = material;
        switchers.Clear();
        Owner.GetComponentsInChildren(switchers, includeInactive: true);
        for (int i = 0; i < switchers.Count; i++)
        {
            switchers[i].ForceMaterial(material);
        }

        switchers.Clear();
    }

    public void SetHomeSite(Site homeSite) => this.homeSite = homeSite;

    protected override void Started() => hasStarted = true;

    public void Tick()
    {
        if (state != TruckState.Driving)
        {
            return;
        }

        ShortenRoute(currentRoute, Clock.DeltaTime * baseSpeed);
        var here = currentRoute[0];
        var heading = currentRoute.Count > 1 ? currentRoute[1] - here : Vector3.Zero;

        // PERF: the heading comes from the route, so the pose is written without being read back (and recomputed) in between.
        if (heading.LengthSquared() < 1e-12f)
        {
            Transform.Position = here;
        }
        else
        {
            Transform.SetPositionAndRotation(here, MathUtil.LookRotation(heading, Vector3.UnitY));
        }

        if (currentRoute.Count == 1)
        {
            EnteredSite(drivingTo!);
        }
    }

    /// <summary>Moves the route's start along it by the distance; corners passed are dropped.</summary>
    public static void ShortenRoute(List<Vector3> route, float distance)
    {
        while (route.Count > 1)
        {
            var first = route[0];
            var second = route[1];
            float m = Vector3.Distance(first, second);
            if (distance > m)
            {
                // PERF: routes are short and this runs only on a corner, so the shift is cheap.
                route.RemoveAt(0);
                distance -= m;
            }
            else
            {
                route[0] = first + MathUtil.SafeNormalize(second - first) * distance;
                return;
            }
        }
    }

    /// <summary>
    /// Whether the truck turns back at this site's door: another player's site, or a completed site other than
    /// home that it may not park in.
    /// </summary>
    private bool Refuses(Site site)
    {
        if (site.ownerId != -1 && site.ownerId != ownerId)
        {
            return true;
        }

        return site.completion >= 1f && site != homeSite && (site.ownerId != ownerId || Gravelhold.TrucksReturn);
    }

    /// <summary>
    /// Back where it came from, unless that site would refuse it as well: then home, so that a truck
    /// never bounces between two sites that both turn it away.
    /// </summary>
    private Site TurnBackTarget()
    {
        var origin = drivingFrom!;
        return Refuses(origin) ? homeSite : origin;
    }
}
