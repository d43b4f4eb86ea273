using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;

/// <summary>
/// The road chunks generated boards grow from, three cells square, authored as a designer would in an authoring
/// session: straight, turn, T-junction, crossing, dead end with a site and a plaza. Every side a road leaves by
/// carries a two-way point "road"; sites beside or on the road appear by chance.
/// </summary>
public static class BoardChunks
{
    public const float Size = 3f;
    public const string RoadId = "road";

    private static ChunksSet? set;
    private static LevelChunkBase? crossing;

    /// <summary>The set the generator draws from, with its weights.</summary>
    public static ChunksSet Set => set ??= Author();

    /// <summary>The chunk every board starts from, at the origin.</summary>
    public static LevelChunkBase Start
    {
        get
        {
            _ = Set;
            return crossing!;
        }
    }

    private static ChunksSet Author()
    {
        var holder = new SceneObject("Board Chunks").AddComponent<ChunksSet>();
        using var authoring = Authoring.Open();

        var straight = Simple("Straight", right: true, left: true, front: false, back: false);
        Roads(straight, (-1, 0), (0, 0), (1, 0));
        Chance(Site(straight, 0, 1, 's'), 0.3f);
        Chance(Site(straight, 0, -1, 's'), 0.15f);

        var turn = Simple("Turn", right: false, left: true, front: true, back: false);
        Roads(turn, (-1, 0), (0, 0), (0, 1));
        Chance(Site(turn, 1, 0, 's'), 0.35f);

        var tee = Simple("T-Junction", right: true, left: true, front: true, back: false);
        Roads(tee, (-1, 0), (0, 0), (1, 0), (0, 1));
        Chance(Site(tee, 0, 0, 'm'), 0.5f);
        Chance(Site(tee, 0, -1, 's'), 0.2f);

        var cross = Simple("Crossing", right: true, left: true, front: true, back: true);
        Roads(cross, (-1, 0), (0, 0), (1, 0), (0, 1), (0, -1));
        Chance(Site(cross, 0, 0, 'm'), 0.6f);

        var deadEnd = Simple("Dead End", right: false, left: true, front: false, back: false);
        Roads(deadEnd, (-1, 0));
        Site(deadEnd, 0, 0, 'l');

        var plaza = Plaza();

        // Validating after the cells are in is what collects each chunk's chance-shown objects.
        foreach (var chunk in new LevelChunkBase[] { straight, turn, tee, cross, deadEnd, plaza })
        {
            authoring.Edit(chunk);
        }

        holder.Chunks.AddRange(new LevelChunkBase[] { straight, turn, tee, cross, deadEnd, plaza });
        holder.Weights.AddRange(new[] { 3f, 2f, 2f, 1.2f, 1f, 0.6f });
        holder.m_verbose = false;
        crossing = cross;
        return holder;
    }

    private static SimpleChunk Simple(string name, bool right, bool left, bool front, bool back)
    {
        var chunk = Chunk<SimpleChunk>(name);
        chunk.RightPointEntryId = chunk.RightPointExitId = right ? RoadId : string.Empty;
        chunk.LeftPointEntryId = chunk.LeftPointExitId = left ? RoadId : string.Empty;
        chunk.FrontPointEntryId = chunk.FrontPointExitId = front ? RoadId : string.Empty;
        chunk.BackPointEntryId = chunk.BackPointExitId = back ? RoadId : string.Empty;
        chunk.RefreshPoints();
        return chunk;
    }

    /// <summary>A ring of road round a large site, its points added one by one and turned to face in.</summary>
    private static CustomChunk Plaza()
    {
        var chunk = Chunk<CustomChunk>("Plaza");
        var sides = new[] { (Vector3.UnitX, -Vector3.UnitX), (-Vector3.UnitX, Vector3.UnitX), (Vector3.UnitZ, -Vector3.UnitZ), (-Vector3.UnitZ, Vector3.UnitZ) };
        foreach (var (side, inward) in sides)
        {
            chunk.AddTwoWayPoint();
            var holder = chunk.Points[^1].Transform.Parent!;
            holder.LocalPosition = side * (Size * 0.5f);
            holder.LocalRotation = MathUtil.LookRotation(inward, Vector3.UnitY);
        }

        foreach (var p in chunk.Points)
        {
            p.Id = RoadId;
        }

        Roads(chunk, (-1, 0), (1, 0), (0, 1), (0, -1));
        Site(chunk, 0, 0, 'x');

        // Two of the ring's corners are sites, the other two road.
        var corners = new SceneObject("Corners", chunk.Owner);
        var group = corners.AddComponent<VisibilityControlGroup>();
        group.m_showNChildren = 2;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var site = Cell(corners, x, z, 's');
            var road = Cell(chunk.Owner, x, z, BoardCell.Road);
            road.Owner.Name = "Corner Road";
            site.Owner.Name = "Corner Site";
        }

        return chunk;
    }

    private static T Chunk<T>(string name) where T : LevelChunkBase, new()
    {
        var chunk = new SceneObject(name).AddComponent<T>();
        chunk.Width = Size;
        chunk.Height = 1f;
        chunk.Depth = Size;
        chunk.MaxDimension = Size;
        chunk.AllowYRotation = true;
        return chunk;
    }

    private static void Roads(LevelChunkBase chunk, params (int X, int Z)[] cells)
    {
        foreach (var (x, z) in cells)
        {
            Cell(chunk.Owner, x, z, BoardCell.Road);
        }
    }

    private static SceneObject Site(LevelChunkBase chunk, int x, int z, char kind) => Cell(chunk.Owner, x, z, kind).Owner;

    private static BoardCell Cell(SceneObject parent, int x, int z, char kind)
    {
        var obj = new SceneObject(kind == BoardCell.Road ? "Road" : "Site " + kind, parent);
        obj.Transform.LocalPosition = new Vector3(x, 0f, z);
        var cell = obj.AddComponent<BoardCell>();
        cell.kind = kind;

        // Its own look, for where the chunks are shown as they grow rather than read back into a level.
        obj.AddComponent<MeshHolder>().Mesh = kind == BoardCell.Road ? BoardArt.RoadTile : BoardArt.SiteMarker;
        obj.AddComponent<MeshRenderer>().SharedMaterial = Palette.Plain;
        return cell;
    }

    private static void Chance(SceneObject obj, float chance) => obj.AddComponent<VisibilityControl>().m_chanceToAppear = chance;
}
