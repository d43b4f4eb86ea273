/*
 * Sets up a base with its trucks on creation and gives derived players the shared steps for
 * sending them out. Created claims the Site on the same object, then CreateTrucks registers every
 * new truck both in allTrucks and in that site's list. Derived classes check GetIdleTrucksCount
 * first, then call SendTrucksToSite, which picks the nearest idle truck for each one wanted.
 */
using System.Globalization;
using System.Numerics;
using Stage;

/// <summary>Owns a base (the site on its own object) and a fleet of trucks.</summary>
public class Player : Behaviour
{
    private const string NoTruckWarning = "Error! No truck available!";

    public TextLabel? trucksCountLabel;
    public int playerId;
    public Material playerMaterial = null!;
    public int startingTrucksCount;
    public List<Truck> allTrucks = new();
    public Truck[] truckTemplates = Array.Empty<Truck>();
    public Site homeSite = null!;
    public int maxTrucks;

    /// <summary>
    /// Starts at -1, which no list count can equal, so the first update with a label writes its
    /// text even for zero trucks.
    /// </summary>
    [NotStored]
    private int shownLabelCount = -1;

    public void CreateTrucks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            CreateNewTruck();
        }
    }

    public void CreateNewTruck()
    {
        // Needs at least one template: with an empty array there is no valid index to read.
        var template = truckTemplates[Rng.Range(0, truckTemplates.Length)];
        var truck = World.Copy(template, Owner);
        truck.homeSite = homeSite;
        truck.currentSite = homeSite;
        truck.Transform.Position = Transform.Position;
        truck.Owner.SetActive(false);
        truck.SetMaterial(playerMaterial);
        truck.ownerId = playerId;
        allTrucks.Add(truck);
        // Raised before the name is built, so counting from 0 the first truck is "Player Truck
        // #1".
        maxTrucks++;
        truck.Owner.Name = "Player Truck #" + maxTrucks;
        homeSite.trucks.Add(truck);
    }

    protected int GetIdleTrucksCount()
    {
        int count = 0;
        for (int i = 0; i < allTrucks.Count; i++)
        {
            if (allTrucks[i].state == TruckState.Idle)
            {
                count++;
            }
        }

        return count;
    }

    protected void SendTrucksToSite(Site site, int trucksCount)
    {
        for (int i = 0; i < trucksCount; i++)
        {
            // Searched afresh on each pass, so a truck stops being a choice only once its state is
            // no longer Idle. Each pass that finds none logs one warning, and the loop goes on.
            var truck = GetIdleTruck(site.Owner);
            if (truck != null)
            {
                truck.GoTo(site);
            }
            else
            {
                Log.Warning(NoTruckWarning);
            }
        }
    }

    /// <summary>Shows the trucks standing in the base.</summary>
    protected void UpdateTrucksCountLabel()
    {
        int count = homeSite.trucks.Count;
        // Returning before the count is recorded means a label assigned later still gets its text.
        if (trucksCountLabel == null || count == shownLabelCount)
        {
            return;
        }

        // PERF: the text only changes with the count, so the string is built only then.
        shownLabelCount = count;
        trucksCountLabel.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Created()
    {
        homeSite = GetComponent<Site>()!;
        homeSite.SetMaterial(playerId, playerMaterial);
        homeSite.SetProgress(1f);
        homeSite.playerBase = true;
        homeSite.ownerId = playerId;
        // Comes last because each new truck copies homeSite and joins its list.
        CreateTrucks(startingTrucksCount);
    }

    private Truck? GetIdleTruck(SceneObject destination)
    {
        Truck? best = null;
        float bestDistance = float.MaxValue;
        var target = destination.Transform.Position;
        for (int i = 0; i < allTrucks.Count; i++)
        {
            var truck = allTrucks[i];
            if (truck.state != TruckState.Idle)
            {
                continue;
            }

            float d = Vector3.Distance(truck.Transform.Position, target);
            // Trucks start at the same position, so ties are common; an equal distance takes over
            // on a random draw. With distances 5, 3, 3 the second truck leads and the third
            // replaces it if the draw is at most 0.5. Testing this before the shorter-distance
            // case keeps a new leader from tying with itself and using up a draw.
            if (d == bestDistance && Rng.Value <= 0.5f)
            {
                best = truck;
            }

            if (d < bestDistance)
            {
                best = truck;
                bestDistance = d;
            }
        }

        return best;
    }
}
