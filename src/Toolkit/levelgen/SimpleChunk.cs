using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// A box chunk with up to one entry and one exit in the middle of each of its six sides, kept in line with
/// twelve identifier fields by <see cref="RefreshPoints"/> at edit time.
/// </summary>
public class SimpleChunk : LevelChunkBase
{
    public const int Exit = 0;
    public const int Entry = 1;
    public const int Right = 0;
    public const int Left = 2;
    public const int Up = 4;
    public const int Down = 6;
    public const int Front = 8;
    public const int Back = 10;

    private static readonly Vector3[] SideDirections =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    private static readonly Vector3[] SideUps =
    {
        Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitY,
    };

    public string RightPointEntryId = string.Empty;
    public string RightPointExitId = string.Empty;
    public string LeftPointEntryId = string.Empty;
    public string LeftPointExitId = string.Empty;
    public string UpPointEntryId = string.Empty;
    public string UpPointExitId = string.Empty;
    public string DownPointEntryId = string.Empty;
    public string DownPointExitId = string.Empty;
    public string FrontPointEntryId = string.Empty;
    public string FrontPointExitId = string.Empty;
    public string BackPointEntryId = string.Empty;
    public string BackPointExitId = string.Empty;

    public ConnectionPoint?[]? m_points;

    /// <summary>
    /// Creates and removes points to match the identifier fields, then puts every point in the middle of its face.
    /// Directions are world values, so templates are refreshed at the origin without rotation or scale.
    /// </summary>
    public void RefreshPoints()
    {
        m_points ??= new ConnectionPoint?[12];
        for (int side = Right; side <= Back; side += 2)
        {
            UpdateSlot(side, Entry);
            UpdateSlot(side, Exit);
        }

        for (int slot = 0; slot < m_points.Length; slot++)
        {
            var point = Live(slot);
            if (point == null)
            {
                continue;
            }

            // Width for every side: the points sit at half the width from the centre whichever face they are on.
            var offset = point.Transform.Forward * (Width / 2f);
            point.Transform.LocalPosition = point.Type == ConnectionPointType.Entry ? -offset : offset;
            point.Chunk = this;
        }

        for (int slot = 0; slot < m_points.Length; slot++)
        {
            var point = Live(slot);
            if (point != null)
            {
                point.Id = IdOf(slot);
            }
        }
    }

    private void UpdateSlot(int side, int kind)
    {
        int slot = side + kind;
        string id = IdOf(slot);
        var existing = Live(slot);
        bool isEntry = kind == Entry;
        if (!string.IsNullOrEmpty(id) && existing == null)
        {
            var direction = SideDirections[side / 2];
            var type = isEntry ? ConnectionPointType.Entry : ConnectionPointType.Exit;
            var point = ConnectionPoint.Create(direction, isEntry ? -direction : direction, SideUps[side / 2], type, Transform);
            m_points![slot] = point;
            (isEntry ? m_entryPoints : m_exitPoints).Add(point);
            var partner = Live(side + (isEntry ? Exit : Entry));
            if (partner != null)
            {
                point.OtherWay = partner;
                partner.OtherWay = point;
            }
        }
        else if (string.IsNullOrEmpty(id) && existing != null)
        {
            (isEntry ? m_entryPoints : m_exitPoints).Remove(existing);
            World.DestroyImmediate(existing.Owner);
            m_points![slot] = null;
        }
    }

    private ConnectionPoint? Live(int slot)
    {
        var point = m_points![slot];
        return point.IsAlive() ? point : null;
    }

    private string IdOf(int slot) => slot switch
    {
        Right + Entry => RightPointEntryId,
        Right + Exit => RightPointExitId,
        Left + Entry => LeftPointEntryId,
        Left + Exit => LeftPointExitId,
        Up + Entry => UpPointEntryId,
        Up + Exit => UpPointExitId,
        Down + Entry => DownPointEntryId,
        Down + Exit => DownPointExitId,
        Front + Entry => FrontPointEntryId,
        Front + Exit => FrontPointExitId,
        Back + Entry => BackPointEntryId,
        _ => BackPointExitId,
    } ?? string.Empty;
}
