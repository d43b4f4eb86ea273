using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// Shortest road routes over a level's grid: a breadth-first flood from the start, then the walk back from the
/// end taking at each cell the first strictly nearer neighbour (lower x, higher x, lower z, higher z).
/// </summary>
/// <remarks>
/// PERF: the distance table and the work list are kept between queries. The table has a border of one cell,
/// and border and ground cells hold a value that always reads as visited, so the flood reads one table and
/// needs neither edge nor road tests. A query's entries are <c>stamp + steps</c>; older entries lie below the
/// stamp and read as unreached, so the table is rewritten only when the stamps run out or the grid array is
/// replaced (a level's grid is built once, so its entries are not watched).
/// The flood stops once the end is reached: breadth first, every cell nearer than the end is set by then and
/// no cell left unset is nearer, which is all the walk back looks at, so the route is that of a full flood.
/// </remarks>
public sealed class RouteSearch
{
    private const uint Blocked = uint.MaxValue;

    private uint[] table = Array.Empty<uint>();
    private int[] queue = Array.Empty<int>();
    private bool[]? grid;
    private int width = -1;
    private int depth = -1;
    private int span;
    private uint stamp;

    /// <summary>The route from the start cell's centre to the end cell's, in cell units plus <paramref name="offset"/>.</summary>
    public List<Vector3> Find(bool[] mask, int gridWidth, int gridDepth, int startX, int startZ, int endX, int endZ, Vector3 offset)
    {
        if (mask.Length != gridWidth * gridDepth)
        {
            throw new ArgumentException("The road grid holds " + mask.Length + " cells, not " + gridWidth + " x " + gridDepth + ".", nameof(mask));
        }

        CheckCell(startX, startZ, gridWidth, gridDepth, nameof(startX), nameof(startZ));
        CheckCell(endX, endZ, gridWidth, gridDepth, nameof(endX), nameof(endZ));
        Prepare(mask, gridWidth, gridDepth);

        // The start need not be drivable; it is given its 0 for this query only.
        int start = Padded(startX, startZ);
        uint startHeld = table[start];
        Flood(start, Padded(endX, endZ));

        int x = endX;
        int z = endZ;
        int steps = StepsTo(x, z);

        // The route's length is known before the walk, so the list is sized once and filled from its end.
        var route = new List<Vector3>(steps + 1);
        CollectionsMarshal.SetCount(route, steps + 1);
        var points = CollectionsMarshal.AsSpan(route);
        points[steps] = new Vector3(x, 0f, z) + offset;
        for (int i = steps - 1; i >= 0; i--)
        {
            StepBack(ref x, ref z);
            points[i] = new Vector3(x, 0f, z) + offset;
        }

        if (startHeld == Blocked)
        {
            table[start] = Blocked;
        }

        return route;
    }

    private static void CheckCell(int x, int z, int gridWidth, int gridDepth, string xName, string zName)
    {
        if (x < 0 || z < 0 || x >= gridWidth || z >= gridDepth)
        {
            throw new ArgumentOutOfRangeException(x < 0 || x >= gridWidth ? xName : zName, "Cell " + x + ", " + z + " lies outside the " + gridWidth + " x " + gridDepth + " grid.");
        }
    }

    private int Padded(int x, int z) => x + 1 + (z + 1) * span;

    private void Prepare(bool[] mask, int gridWidth, int gridDepth)
    {
        int cells = gridWidth * gridDepth;
        if (gridWidth != width || gridDepth != depth)
        {
            width = gridWidth;
            depth = gridDepth;
            span = gridWidth + 2;
            table = new uint[span * (gridDepth + 2)];

            queue = new int[cells];
            grid = null;
        }

        // One query's entries run from the stamp to stamp + cells - 1, below the blocked value.
        if (mask != grid || stamp >= Blocked - 2u * (uint)cells)
        {
            grid = mask;
            stamp = 0;
            Array.Fill(table, Blocked);
            for (int z = 0; z < depth; z++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (mask[x + z * width])
                    {
                        table[Padded(x, z)] = 0;
                    }
                }
            }
        }

        stamp += (uint)cells;
    }

    /// <summary>
    /// Indices stay in the table by construction (border cells are never queued, so a queued cell's four
    /// neighbours exist), hence the unchecked reads; they make a third of the flood's time on a large grid.
    /// </summary>
    private void Flood(int start, int end)
    {
        uint now = stamp;
        int up = span;
        ref uint t = ref MemoryMarshal.GetArrayDataReference(table);
        ref int q = ref MemoryMarshal.GetArrayDataReference(queue);
        Unsafe.Add(ref t, start) = now;
        if (start == end)
        {
            return;
        }

        int head = 0;
        int tail = 1;
        q = start;
        while (head < tail)
        {
            int p = Unsafe.Add(ref q, head++);
            uint next = Unsafe.Add(ref t, p) + 1u;
            int n = p - 1;
            if (Unsafe.Add(ref t, n) < now)
            {
                Unsafe.Add(ref t, n) = next;
                if (n == end)
                {
                    return;
                }

                Unsafe.Add(ref q, tail++) = n;
            }

            n = p + 1;
            if (Unsafe.Add(ref t, n) < now)
            {
                Unsafe.Add(ref t, n) = next;
                if (n == end)
                {
                    return;
                }

                Unsafe.Add(ref q, tail++) = n;
            }

            n = p - up;
            if (Unsafe.Add(ref t, n) < now)
            {
                Unsafe.Add(ref t, n) = next;
                if (n == end)
                {
                    return;
                }

                Unsafe.Add(ref q, tail++) = n;
            }

            n = p + up;
            if (Unsafe.Add(ref t, n) < now)
            {
                Unsafe.Add(ref t, n) = next;
                if (n == end)
                {
                    return;
                }

                Unsafe.Add(ref q, tail++) = n;
            }
        }
    }

    /// <summary>
    /// Steps from the start to (x, z). A cell the flood did not reach (not drivable) still steps to a reached
    /// neighbour when it has one; with none the route is the end cell alone.
    /// </summary>
    private int StepsTo(int x, int z)
    {
        uint d = table[Padded(x, z)] - stamp;
        if (d < (uint)(width * depth))
        {
            return (int)d;
        }

        return StepBack(ref x, ref z) ? (int)(table[Padded(x, z)] - stamp) + 1 : 0;
    }

    /// <summary>One step of the walk back to the first strictly nearer neighbour; false, and no move, where there is none.</summary>
    private bool StepBack(ref int x, ref int z)
    {
        int p = Padded(x, z);

        // Older entries and blocked cells wrap round to at least the cell count and never read as nearer; a cell
        // the flood did not reach counts as the farthest, so any reached neighbour is nearer than it.
        uint d = Math.Min(table[p] - stamp, (uint)(width * depth));
        if (table[p - 1] - stamp < d)
        {
            x--;
        }
        else if (table[p + 1] - stamp < d)
        {
            x++;
        }
        else if (table[p - span] - stamp < d)
        {
            z--;
        }
        else if (table[p + span] - stamp < d)
        {
            z++;
        }
        else
        {
            return false;
        }

        return true;
    }
}
