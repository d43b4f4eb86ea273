/// <summary>A hash of every site's and truck's state, to compare two runs step by step.</summary>
public static class StateHash
{
    public static long Of(Level level)
    {
        var hash = new HashCode();
        foreach (var site in level.sites)
        {
            hash.Add(site.ownerId);
            hash.Add(site.completion);
            hash.Add(site.trucks.Count);
        }

        foreach (var player in level.players)
        {
            foreach (var truck in player.allTrucks)
            {
                hash.Add(truck.state);
                hash.Add(truck.Transform.Position);
                hash.Add(truck.currentSite?.x ?? -1);
                hash.Add(truck.currentSite?.z ?? -1);
            }
        }

        return hash.ToHashCode();
    }
}
