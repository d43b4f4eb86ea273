using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>The chunk templates a generator draws from, each with a selection weight.</summary>
public class ChunksSet : Component
{
    public List<LevelChunkBase> Chunks = new();

    public List<float> Weights = new();

    /// <summary>Writes a line for every lookup; off in shipped scenes, where the generator places chunks all the time.</summary>
    public bool m_verbose = true;

    /// <summary>Templates that may attach at open exit <paramref name="p"/>, narrowed by the zone rules of its chunk when any remain.</summary>
    public List<LevelChunkBase> GetMatchingChunks(ConnectionPoint p, bool noExitPoints)
    {
        var prev = p.Chunk;
        if (m_verbose)
        {
            Log.Info("Looking for a chunk that can match " + p.Owner.Name + " from " + (prev != null ? prev.Name : string.Empty));
        }

        var all = new List<LevelChunkBase>();
        var zone = new List<LevelChunkBase>();
        for (int i = 0; i < Chunks.Count; i++)
        {
            var c = Chunks[i];
            if (c == null || (noExitPoints && !IsDeadEnd(c)) || !c.GetIsMatchingEntry(p))
            {
                continue;
            }

            if (i >= Weights.Count)
            {
                Log.Error(Name + ": chunk " + c.Name + " at index " + i + " has no weight (" + Weights.Count + " weights for "
                    + Chunks.Count + " chunks); it is left out.");
                continue;
            }

            c.Weight = Weights[i];
            all.Add(c);
            zone.Add(c);
        }

        if (prev != null)
        {
            int next = prev.GetZoneValue() + 1;
            bool tooShortToEnd = prev.MinZoneLength > 0 && next < prev.MinZoneLength;
            bool mustEnd = prev.MaxZoneLength > 0 && next >= prev.MaxZoneLength;
            for (int i = zone.Count - 1; i >= 0; i--)
            {
                bool ending = zone[i].EndingChunk;
                if ((tooShortToEnd && ending) || (mustEnd && !ending))
                {
                    zone.RemoveAt(i);
                }
            }
        }

        return noExitPoints || zone.Count == 0 ? all : zone;
    }

    /// <summary>
    /// A weighted draw. Negative weights count as 0; null when no template has a positive weight.
    /// A draw equal to the total picks the last template that can be drawn.
    /// </summary>
    public static LevelChunkBase? GetRandomChunk(List<LevelChunkBase> list)
    {
        float total = 0f;
        LevelChunkBase? last = null;
        foreach (var c in list)
        {
            if (c.Weight > 0f)
            {
                total += c.Weight;
                last = c;
            }
        }

        if (last == null)
        {
            return null;
        }

        float draw = Rng.Range(0f, total);
        float running = 0f;
        foreach (var c in list)
        {
            if (c.Weight > 0f)
            {
                running += c.Weight;
                if (draw < running)
                {
                    return c;
                }
            }
        }

        return last;
    }

    /// <summary>One matching template chosen uniformly, without weights, or null.</summary>
    public LevelChunkBase? GetMatchingChunk(ConnectionPoint p)
    {
        var list = GetMatchingChunks(p, false);
        return list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
    }

    public void AddNewChunk(LevelChunkBase chunk)
    {
        if (!Chunks.Contains(chunk))
        {
            Chunks.Add(chunk);
            Weights.Add(1f);
        }
    }

    /// <summary>No exits, or only the other half of its first entry.</summary>
    private static bool IsDeadEnd(LevelChunkBase c)
    {
        var exits = c.m_exitPoints;
        if (exits.Count == 0)
        {
            return true;
        }

        return exits.Count == 1 && c.m_entryPoints.Count > 0 && c.m_entryPoints[0] != null && exits[0] != null
            && c.m_entryPoints[0].OtherWay == exits[0];
    }
}
