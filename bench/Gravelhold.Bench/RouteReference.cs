using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameBench;

/// <summary>
/// The game's route (breadth-first flood from the start, stopped at the end; walk back to the first strictly
/// nearer neighbour, lower x, higher x, lower z, higher z) written for nothing but speed, as the yardstick for the
/// game's: no argument checks, no editor hooks, and the flood taken a whole layer at a time (the fastest of the
/// shapes tried; a queue and a branch-free layer were slower). Same table scheme as the game's: padded, stamped
/// per query, rebuilt only for another grid.
/// </summary>
public sealed class RouteReference
{
    private const uint Wall = uint.MaxValue;

    private uint[] table = Array.Empty<uint>();
    private int[] lists = Array.Empty<int>();
    private uint stamp;
    private bool[]? grid;

    public List<Vector3> Find(bool[] mask, int width, int depth, int startX, int startZ, int endX, int endZ)
    {
        int span = width + 2;
        int cells = width * depth;
        if (mask != grid || stamp >= Wall - 2u * (uint)cells)
        {
            grid = mask;
            stamp = 0;
            table = new uint[span * (depth + 2)];
            lists = new int[2 * cells + 2];
            Array.Fill(table, Wall);
            for (int z = 0; z < depth; z++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (mask[x + z * width])
                    {
                        table[x + 1 + (z + 1) * span] = 0;
                    }
                }
            }
        }

        stamp += (uint)cells;
        int start = startX + 1 + (startZ + 1) * span;
        int end = endX + 1 + (endZ + 1) * span;
        uint held = table[start];
        Flood(start, end, span, cells);

        int p = end;
        uint far = (uint)cells;
        uint d = table[p] - stamp;
        if (d >= far)
        {
            int n = Nearer(p, span, far);
            d = n < 0 ? 0 : table[n] - stamp + 1;
        }

        var route = new List<Vector3>((int)d + 1);
        CollectionsMarshal.SetCount(route, (int)d + 1);
        var points = CollectionsMarshal.AsSpan(route);
        var offset = new Vector3(-(width * 0.5f - 0.5f), 0f, -(depth * 0.5f - 0.5f));
        for (int i = (int)d; i >= 0; i--)
        {
            points[i] = new Vector3(p % span - 1, 0f, p / span - 1) + offset;
            if (i > 0)
            {
                p = Nearer(p, span, Math.Min(table[p] - stamp, far));
            }
        }

        if (held == Wall)
        {
            table[start] = Wall;
        }

        return route;
    }

    private int Nearer(int p, int span, uint d)
    {
        var t = table;
        uint s = stamp;
        return t[p - 1] - s < d ? p - 1 : t[p + 1] - s < d ? p + 1 : t[p - span] - s < d ? p - span : t[p + span] - s < d ? p + span : -1;
    }

    /// <summary>Layer by layer: a layer's cells are all known before it is expanded, so their reads do not wait on the writes before them.</summary>
    private void Flood(int start, int end, int span, int cells)
    {
        uint now = stamp;
        ref uint t = ref MemoryMarshal.GetArrayDataReference(table);
        ref int here = ref MemoryMarshal.GetArrayDataReference(lists);
        ref int next = ref Unsafe.Add(ref here, cells + 1);
        Unsafe.Add(ref t, start) = now;
        here = start;
        int count = 1;
        uint layer = now;
        while (count > 0 && Unsafe.Add(ref t, end) - now > layer - now)
        {
            layer++;
            int made = 0;
            for (int i = 0; i < count; i++)
            {
                int p = Unsafe.Add(ref here, i);
                int n = p - 1;
                if (Unsafe.Add(ref t, n) < now)
                {
                    Unsafe.Add(ref t, n) = layer;
                    Unsafe.Add(ref next, made++) = n;
                }

                n = p + 1;
                if (Unsafe.Add(ref t, n) < now)
                {
                    Unsafe.Add(ref t, n) = layer;
                    Unsafe.Add(ref next, made++) = n;
                }

                n = p - span;
                if (Unsafe.Add(ref t, n) < now)
                {
                    Unsafe.Add(ref t, n) = layer;
                    Unsafe.Add(ref next, made++) = n;
                }

                n = p + span;
                if (Unsafe.Add(ref t, n) < now)
                {
                    Unsafe.Add(ref t, n) = layer;
                    Unsafe.Add(ref next, made++) = n;
                }
            }

            ref int swap = ref here;
            here = ref next;
            next = ref swap;
            count = made;
        }
    }
}
