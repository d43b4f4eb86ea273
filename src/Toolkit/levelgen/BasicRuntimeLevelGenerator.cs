using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// Grows a level at run time from a starting chunk: every frame it attaches chunks from its set at the open exits
/// its validator accepts, then removes the placed chunks the validator gives up.
/// </summary>
public class BasicRuntimeLevelGenerator : Component, ITicking
{
    public ChunksSet? m_chunksSet;

    public LevelChunkBase? m_StartingChunk;

    [NotStored] protected List<ConnectionPoint> m_exitPoints = new();

    [NotStored] protected List<LevelChunkBase> m_usedChunks = new();

    public PointValidatorBase? m_pointValidator;

    /// <summary>Writes a line for every step of every placement; on while a chunk set is being tuned, off in shipped scenes.</summary>
    public bool m_verbose = true;

    /// <summary>Every exit with an identifier of every placed chunk, in placement order.</summary>
    public IReadOnlyList<ConnectionPoint> ExitPoints => m_exitPoints;

    /// <summary>The placed chunks, in placement order.</summary>
    public IReadOnlyList<LevelChunkBase> UsedChunks => m_usedChunks;

    protected override void Created()
    {
        m_exitPoints.Clear();
        m_usedChunks.Clear();
        var template = m_StartingChunk;
        if (template == null)
        {
            return;
        }

        var start = CopyOf(template);
        if (start == null)
        {
            return;
        }

        start.SetProgressValue(0);
        AddChunk(start);
    }

    public void Tick()
    {
        var validator = m_pointValidator;
        if (!validator.IsAlive())
        {
            return;
        }

        // Chunks placed during the walk append their exits, which are visited in the same frame.
        for (int i = 0; i < m_exitPoints.Count; i++)
        {
            var exit = m_exitPoints[i];
            if (exit.Disabled || exit.ConnectedTo != null)
            {
                continue;
            }

            if (validator.ShouldConnectPoint(exit))
            {
                Expand(exit, false);
            }
        }

        var standing = validator.Transform.Position;
        int index = 0;
        while (index < m_usedChunks.Count)
        {
            var chunk = m_usedChunks[index];
            if (validator.ShouldRemoveChunk(chunk) && !chunk.IsPointInside(standing))
            {
                RemoveChunk(chunk);
            }
            else
            {
                index++;
            }
        }
    }

    private void AddChunk(LevelChunkBase chunk)
    {
        chunk.GetExitPoints(m_exitPoints);
        m_usedChunks.Add(chunk);
    }

    private void RemoveChunk(LevelChunkBase chunk)
    {
        chunk.RemoveExitPoints(m_exitPoints);
        m_usedChunks.Remove(chunk);
        World.Destroy(chunk.Owner);
    }

    private void Expand(ConnectionPoint point, bool noExitPoints)
    {
        var set = m_chunksSet;
        var candidates = set.IsAlive() ? set.GetMatchingChunks(point, noExitPoints) : new List<LevelChunkBase>();
        while (candidates.Count > 0)
        {
            var template = ChunksSet.GetRandomChunk(candidates);
            if (template == null)
            {
                // Only templates of weight 0 are left; none of them may be drawn.
                break;
            }

            Say("Randomly selecting from " + candidates.Count + " chunks: " + template.Name);
            candidates.Remove(template);

            var copy = CopyOf(template);
            if (copy == null)
            {
                continue;
            }

            var entries = copy.GetMatchingEntryPoint(point);
            if (entries == null)
            {
                World.Destroy(copy.Owner);
                continue;
            }

            Say("Found " + entries.Count + " matching points.");
            while (entries.Count > 0)
            {
                int pick = Rng.Range(0, entries.Count);
                copy.PreConnect(entries[pick], point);
                entries.RemoveAt(pick);

                bool ok = true;
                foreach (var placed in m_usedChunks)
                {
                    if (placed.TestChunk(copy) == ChunkTestResult.Overlapping)
                    {
                        Say("Chunk is overlapping with " + placed.Name);
                        ok = false;
                        break;
                    }
                }

                Say("Is OK? " + ok);
                if (!ok)
                {
                    continue;
                }

                Accept(copy, template, point);
                return;
            }

            Say("Destroying " + copy.Name);
            World.Destroy(copy.Owner);
        }

        point.Disabled = true;
    }

    private void Accept(LevelChunkBase copy, LevelChunkBase template, ConnectionPoint point)
    {
        copy.Owner.Name = template.Name;
        var prev = point.Chunk;
        if (prev != null && (prev.MinZoneLength > 0 || prev.MaxZoneLength > 0))
        {
            copy.MinZoneLength = prev.MinZoneLength;
            copy.MaxZoneLength = prev.MaxZoneLength;
            copy.SetZoneValue(prev.GetZoneValue() + 1);
        }

        if (copy.StartingChunk)
        {
            copy.SetZoneValue(1);
        }

        AddChunk(copy);
        foreach (var placed in m_usedChunks)
        {
            placed.ConnectAllPoints(copy);
        }
    }

    private void Say(string line)
    {
        if (m_verbose)
        {
            Log.Info(line);
        }
    }

    /// <summary>A live copy at the template's own world pose, named like it.</summary>
    private static LevelChunkBase? CopyOf(LevelChunkBase template)
    {
        int index = IndexOfComponent(template);
        var copy = World.Copy(template.Owner, template.Transform.Position, template.Transform.Rotation);
        copy.Name = template.Owner.Name;
        return index >= 0 && index < copy.Components.Count ? copy.Components[index] as LevelChunkBase : copy.GetComponent<LevelChunkBase>();
    }

    private static int IndexOfComponent(Component component)
    {
        var list = component.Owner.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == component)
            {
                return i;
            }
        }

        return -1;
    }
}
