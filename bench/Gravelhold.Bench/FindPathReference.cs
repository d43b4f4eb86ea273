/*
 * Finds a grid route in two passes over one distance table: ExpandCell and TryExpand call each
 * other to flood step counts out from the start, then AddShortestNode walks downhill from the end.
 * FindPath runs them in that order because the walk reads the finished table, then turns the list
 * start-first and shifts it to centred coordinates.
 */
using System.Numerics;

namespace GameBench;

/// <summary>
/// The route search written literally as first designed: a recursive depth-first flood that re-expands
/// cells, then the walk back. Kept here only to compare against the game's breadth-first flood; it can
/// overflow the stack on a large level.
/// </summary>
public static class FindPathReference
{
    public static List<Vector3> FindPath(int width, int depth, bool[] mask, int startX, int startZ, int endX, int endZ)
    {
        var distances = new int[mask.Length];
        Array.Fill(distances, int.MaxValue);
        distances[startX + startZ * width] = 0;
        ExpandCell(width, depth, startX, startZ, mask, distances);
        var nodes = new List<Vector3> { new(endX, 0, endZ) };
        AddShortestNode(width, depth, endX, endZ, distances, nodes);
        // Centres the grid on the origin: with width 8 the x offset is -3.5, so cells 0 to 7 land
        // on -3.5 to 3.5.
        var offset = new Vector3(-(width * 0.5f - 0.5f), 0f, -(depth * 0.5f - 0.5f));
        nodes.Reverse();
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i] += offset;
        }

        return nodes;
    }

    private static void ExpandCell(int width, int depth, int x, int z, bool[] mask, int[] distances)
    {
        int d = distances[x + z * width];
        TryExpand(width, depth, x - 1, z, d, mask, distances);
        TryExpand(width, depth, x + 1, z, d, mask, distances);
        TryExpand(width, depth, x, z - 1, d, mask, distances);
        TryExpand(width, depth, x, z + 1, d, mask, distances);
    }

    private static void TryExpand(int width, int depth, int x, int z, int d, bool[] mask, int[] distances)
    {
        if (x < 0 || z < 0 || x >= width || z >= depth)
        {
            return;
        }

        int cell = x + z * width;
        // A cell already at d + 1 passes too and is flooded again; one at d or less is refused,
        // which stops the recursion from turning back.
        if (mask[cell] && distances[cell] > d)
        {
            distances[cell] = d + 1;
            ExpandCell(width, depth, x, z, mask, distances);
        }
    }

    private static void AddShortestNode(int width, int depth, int x, int z, int[] distances, List<Vector3> nodes)
    {
        int d = distances[x + z * width];
        int[] dx = { -1, 1, 0, 0 };
        int[] dz = { 0, 0, -1, 1 };
        for (int i = 0; i < 4; i++)
        {
            int nx = x + dx[i];
            int nz = z + dz[i];
            if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
            {
                continue;
            }

            // The first lower neighbour wins, so the order -x, +x, -z, +z settles ties between
            // equally short routes. At the start, distance 0, none is lower and the walk ends.
            if (distances[nx + nz * width] < d)
            {
                nodes.Add(new Vector3(nx, 0, nz));
                AddShortestNode(width, depth, nx, nz, distances, nodes);
                return;
            }
        }
    }
}
