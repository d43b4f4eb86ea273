using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;

namespace Toolkit.Tests.LevelGen;

/// <summary>Builds small chunk templates outside the scene, the way content tools do.</summary>
internal static class ChunkFixture
{
    /// <summary>The seed the chunk cases were written against, and edit or play time.</summary>
    public static void UseChunkDefaults(bool editor = false)
    {
        App.IsEditor = editor;
        Rng.Seed(1234);
    }

    public static LevelChunkBase Box(string name, float width = 1f, float height = 1f, float depth = 1f)
    {
        var obj = new SceneObject(name);
        var chunk = obj.AddComponent<LevelChunkBase>();
        chunk.Width = width;
        chunk.Height = height;
        chunk.Depth = depth;
        return chunk;
    }

    /// <summary>A point on a template that sits at the origin unrotated, so world and local values agree.</summary>
    public static ConnectionPoint Point(LevelChunkBase chunk, ConnectionPointType type, string id, Vector3 position, Vector3 forward)
    {
        var point = ConnectionPoint.Create(position, forward, Vector3.UnitY, type, chunk.Transform);
        point.Id = id;
        point.Chunk = chunk;
        (type == ConnectionPointType.Entry ? chunk.m_entryPoints : chunk.m_exitPoints).Add(point);
        return point;
    }

    /// <summary>A unit-depth piece of corridor along +z: entry on the back face, exit on the front face, both facing +z.</summary>
    public static LevelChunkBase Corridor(string name, string id = "a", float depth = 1f)
    {
        var chunk = Box(name, 1f, 1f, depth);
        Point(chunk, ConnectionPointType.Entry, id, new Vector3(0, 0, -0.5f), Vector3.UnitZ);
        Point(chunk, ConnectionPointType.Exit, id, new Vector3(0, 0, 0.5f), Vector3.UnitZ);
        return chunk;
    }

    public static LevelChunkBase Place(LevelChunkBase template, Vector3 position, Quaternion rotation)
    {
        var copy = World.Copy(template.Owner, position, rotation);
        return copy.GetComponent<LevelChunkBase>()!;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
}
