using Stage;

/// <summary>Trucks waiting in a site to leave toward one destination; one leaves every 0.35 s.</summary>
[Serializable]
public class DispatchQueue
{
    public const float DispatchInterval = 0.35f;

    public Site source;
    public Site destination;
    public List<Truck> trucks = new();

    // A countdown to the next release, in spite of its name.
    public float timeSinceLastDispatch;

    public DispatchQueue(Site source, Site destination)
    {
        this.source = source;
        this.destination = destination;
    }

    public void AddTruck(Truck truck) => trucks.Add(truck);

    /// <summary>
    /// One step of a queue's countdown to its next release: true when a truck leaves (one waits and the
    /// countdown has run out), which starts the countdown again. The forecast steps its copies through this too.
    /// </summary>
    public static bool Releases(ref float countdown, float deltaTime, bool anyWaiting)
    {
        countdown -= deltaTime;
        if (countdown > 0f || !anyWaiting)
        {
            return false;
        }

        countdown = DispatchInterval;
        return true;
    }

    /// <summary>Run by the source site once per frame.</summary>
    public void Update()
    {
        if (Releases(ref timeSinceLastDispatch, Clock.DeltaTime, trucks.Count > 0))
        {
            var truck = trucks[0];
            trucks.RemoveAt(0);
            truck.Dispatch();
        }
    }
}
