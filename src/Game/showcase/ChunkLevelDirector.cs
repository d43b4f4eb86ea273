using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;

/// <summary>
/// Runs the showcase's chunk level: drives the viewpoint from chunk to chunk along the road, to the nearest one
/// not behind it, so the level grows ahead of it and is pruned behind it; when no chunk is left to drive to and
/// nothing grows, the level starts over from the middle.
/// </summary>
public sealed class ChunkLevelDirector : Component, ITicking
{
    public LevelChunkBase? start;
    public ChunksSet? set;
    public RegionViewValidator? validator;

    /// <summary>Units per second.</summary>
    public float speed = 0.8f;

    /// <summary>Seconds without a new chunk, standing at the newest one, before the level starts over.</summary>
    public float stuckAfter = 2.5f;

    [NotStored]
    private BasicRuntimeLevelGenerator? generator;

    [NotStored]
    private LevelChunkBase? newest;

    [NotStored]
    private float sinceGrowth;

    [NotStored]
    private LevelChunkBase? target;

    public BasicRuntimeLevelGenerator? Generator => generator;

    /// <summary>How often the level started over.</summary>
    public int Restarts { get; private set; }

    protected override void Started() => Begin();

    public void Tick()
    {
        if (generator == null || validator == null)
        {
            return;
        }

        var used = generator.UsedChunks;
        var last = used.Count > 0 ? used[^1] : null;
        sinceGrowth = last != newest ? 0f : sinceGrowth + Clock.DeltaTime;
        newest = last;

        var eye = validator.Transform;
        if (target == null || !target.IsAlive() || Flat(target.Transform.Position - eye.Position).Length() <= 0.05f)
        {
            target = NextStop(used, eye);
        }

        if (target == null)
        {
            if (sinceGrowth > stuckAfter)
            {
                Restarts++;
                End();
                Begin();
            }

            return;
        }

        var way = Flat(target.Transform.Position - eye.Position);
        float distance = way.Length();
        if (distance > 0.001f)
        {
            eye.Rotation = MathUtil.LookRotation(way / distance, Vector3.UnitY);
            eye.Position += way / distance * MathF.Min(distance, speed * Clock.DeltaTime);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The nearest placed chunk that is neither the one the viewpoint stands on nor behind it.</summary>
    private static LevelChunkBase? NextStop(IReadOnlyList<LevelChunkBase> used, Transform eye)
    {
        LevelChunkBase? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < used.Count; i++)
        {
            var local = eye.InverseTransformPoint(used[i].Transform.Position);
            float distance = Flat(local).Length();
            if (local.Z > -0.5f && distance > 1f && distance < bestDistance)
            {
                best = used[i];
                bestDistance = distance;
            }
        }

        return best;
    }

    private void Begin()
    {
        if (start == null || validator == null)
        {
            return;
        }

        validator.Transform.Position = start.Transform.Position;
        validator.Transform.Rotation = Quaternion.Identity;
        var obj = new SceneObject("Chunk Level Generator");
        var grower = obj.AddComponent<BasicRuntimeLevelGenerator>();
        grower.m_chunksSet = set;
        grower.m_StartingChunk = start;
        grower.m_pointValidator = validator;
        grower.m_verbose = false;
        World.ActiveScene.Add(obj);
        generator = grower;
        newest = null;
        target = null;
        sinceGrowth = 0f;
    }

    private void End()
    {
        if (generator == null)
        {
            return;
        }

        foreach (var chunk in generator.UsedChunks.ToArray())
        {
            World.DestroyImmediate(chunk.Owner);
        }

        World.DestroyImmediate(generator.Owner);
        generator = null;
    }
}
