using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// Root component of a chunk: a box of <see cref="Width"/> × <see cref="Height"/> × <see cref="Depth"/> centred on
/// its object, with entry and exit points on its boundary. Matches, places and overlap-tests chunks for the generator.
/// </summary>
public class LevelChunkBase : Component
{
    public List<ConnectionPoint> m_entryPoints = new();

    public List<ConnectionPoint> m_exitPoints = new();

    public float Width;

    public float Height;

    public float Depth;

    public float MaxDimension;

    public bool AllowXRotation;

    public bool AllowYRotation;

    public bool AllowZRotation;

    public bool StartingChunk;

    public int MinZoneLength;

    public int MaxZoneLength;

    public bool EndingChunk;

    public bool LimitByProgress;

    public int MinProgressToShow;

    public int MaxProgressToShow;

    public float Weight;

    [NotStored] protected int m_progressValue;

    [NotStored] protected int m_zoneValue;

    public List<SceneObject> m_objectsList = new();

    public float ConnectionPrecision = 0.001f;

    public IReadOnlyList<ConnectionPoint> EntryPoints => m_entryPoints;

    public IReadOnlyList<ConnectionPoint> ExitPoints => m_exitPoints;

    public List<ConnectionPoint> GetExitPoints() => m_exitPoints;

    public int GetProgressValue() => m_progressValue;

    public void SetProgressValue(int value) => m_progressValue = value;

    public int GetZoneValue() => m_zoneValue;

    public void SetZoneValue(int value) => m_zoneValue = value;

    public int GetPointsCount() => m_entryPoints == null || m_exitPoints == null ? -1 : m_entryPoints.Count + m_exitPoints.Count;

    /// <summary>Asked of a template: may it follow the chunk owning exit <paramref name="p"/>?</summary>
    public bool GetIsMatchingEntry(ConnectionPoint p)
    {
        if (LimitByProgress)
        {
            int next = (p.Chunk?.GetProgressValue() ?? 0) + 1;
            if ((MinProgressToShow > 0 && next < MinProgressToShow) || (MaxProgressToShow > 0 && next > MaxProgressToShow))
            {
                return false;
            }
        }

        return GetIsMatching(m_entryPoints, p.Id, p.Transform);
    }

    /// <summary>True when some exit has identifier <paramref name="id"/>; <paramref name="t"/> is not used.</summary>
    public bool GetIsMatchingExit(string id, Transform? t) => GetIsMatching(m_exitPoints, id, t);

    /// <summary>This chunk's entries that can attach to <paramref name="point"/>, or null (the point is then disabled).</summary>
    public List<ConnectionPoint>? GetMatchingEntryPoint(ConnectionPoint point) => GetMatchingPoints(m_entryPoints, point);

    public List<ConnectionPoint>? GetMatchingExitPoint(ConnectionPoint point) => GetMatchingPoints(m_exitPoints, point);

    public List<ConnectionPoint>? GetMatchingPoints(List<ConnectionPoint> chunkPoints, ConnectionPoint point)
    {
        List<ConnectionPoint>? found = null;
        foreach (var chunkPoint in chunkPoints)
        {
            if (chunkPoint.IsAlive() && CanMatchPoint(chunkPoint, point))
            {
                (found ??= new List<ConnectionPoint>()).Add(chunkPoint);
            }
        }

        if (found != null)
        {
            return found;
        }

        Log.Error("Could not find point for id " + point.Id + " (had 0 points to choose!) Rotate? X: " + AllowXRotation
            + " Y: " + AllowYRotation + " Z: " + AllowZRotation);
        point.Disabled = true;
        foreach (var chunkPoint in chunkPoints)
        {
            Log.Error(chunkPoint.IsAlive() ? chunkPoint.Id ?? string.Empty : string.Empty);
        }

        return null;
    }

    /// <summary>Whether <paramref name="chunkPoint"/> of this chunk may attach to <paramref name="point"/> of another chunk, given the allowed turns.</summary>
    public bool CanMatchPoint(ConnectionPoint chunkPoint, ConnectionPoint point)
    {
        if (!string.Equals(chunkPoint.Id, point.Id, StringComparison.Ordinal) || chunkPoint.Type == point.Type)
        {
            return false;
        }

        float prec = ConnectionPrecision;
        var mine = (chunkPoint.Chunk ?? this).Transform;
        var theirs = (point.Chunk ?? (Component)point).Transform;
        bool upAlike = Vector3.Distance(mine.Up, theirs.Up) < prec;
        bool rightAlike = Vector3.Distance(mine.Right, theirs.Right) < prec;
        bool forwardAlike = Vector3.Distance(mine.Forward, theirs.Forward) < prec;
        if (upAlike && rightAlike && forwardAlike)
        {
            return true;
        }

        if ((upAlike && AllowYRotation) || (rightAlike && AllowXRotation) || (forwardAlike && AllowZRotation))
        {
            return true;
        }

        return AllowXRotation && AllowYRotation && AllowZRotation;
    }

    /// <summary>Turns and moves this chunk so that entry <paramref name="chunkPoint"/> lands on exit <paramref name="connectTo"/> with its rotation.</summary>
    public void PreConnect(ConnectionPoint chunkPoint, ConnectionPoint connectTo)
    {
        var r = connectTo.Transform.Rotation * Quaternion.Inverse(chunkPoint.Transform.Rotation);
        if (RotationMath.EulerLength(r) < 0.0001f)
        {
            r = Quaternion.Identity;
        }

        // The correction is a world-space turn, so it goes on the left; on the right it would only be
        // right for a chunk that starts unrotated, and trials start where the previous one left the chunk.
        Transform.Rotation = r * Transform.Rotation;
        Transform.Position += connectTo.Transform.Position - chunkPoint.Transform.Position;
    }

    /// <summary>This is a placed chunk, <paramref name="chunk"/> the candidate.</summary>
    public ChunkTestResult TestChunk(LevelChunkBase chunk)
    {
        float prec = ConnectionPrecision;
        var d = 2f * (chunk.Transform.Position - Transform.Position);
        float sumX = chunk.Width + Width;
        float sumY = chunk.Height + Height;
        float sumZ = chunk.Depth + Depth;

        // PERF: the centre test rejects distant pairs before any point test; it runs for every placed chunk per trial.
        if (MathF.Abs(d.X) > sumX + prec || MathF.Abs(d.Y) > sumY + prec || MathF.Abs(d.Z) > sumZ + prec)
        {
            return ChunkTestResult.Separate;
        }

        if (AnyInside(this, chunk.m_exitPoints) || AnyInside(this, chunk.m_entryPoints)
            || AnyInside(chunk, m_exitPoints) || AnyInside(chunk, m_entryPoints))
        {
            return ChunkTestResult.Overlapping;
        }

        if (MathF.Abs(d.X) < sumX - prec && MathF.Abs(d.Y) < sumY - prec && MathF.Abs(d.Z) < sumZ - prec)
        {
            return ChunkTestResult.Overlapping;
        }

        return ChunkTestResult.CloseTo;
    }

    /// <summary>Is point <paramref name="p"/> of another chunk clear of this chunk?</summary>
    public PointTestResult TestPoint(ConnectionPoint p)
    {
        var result = TestAgainst(m_entryPoints, p);
        if (result == PointTestResult.Outside)
        {
            result = TestAgainst(m_exitPoints, p);
        }

        if (result != PointTestResult.Outside)
        {
            return result;
        }

        return IsPointInside(p.Transform.Position) ? PointTestResult.Inside : PointTestResult.Outside;
    }

    /// <summary>A point on a face of the box counts as inside.</summary>
    public bool IsPointInside(Vector3 p)
    {
        var local = Transform.InverseTransformPoint(p);
        float prec = ConnectionPrecision;
        return MathF.Abs(local.X) < prec + Width / 2f && MathF.Abs(local.Y) < prec + Height / 2f && MathF.Abs(local.Z) < prec + Depth / 2f;
    }

    public bool IsInside(Vector3 point, float margin)
    {
        var local = Transform.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= margin + Width / 2f && MathF.Abs(local.Y) <= margin + Height / 2f && MathF.Abs(local.Z) <= margin + Depth / 2f;
    }

    public bool IsOutside(Vector3 point, float margin) => !IsInside(point, margin);

    public bool CloseEnoughToTest(LevelChunkBase chunk) =>
        Vector3.Distance(chunk.Transform.Position, Transform.Position) < (chunk.MaxDimension + MaxDimension) / 2f;

    /// <summary>Joins every pair of coinciding points between this chunk and <paramref name="chunkToConnect"/>; a later match overwrites an earlier one.</summary>
    public void ConnectAllPoints(LevelChunkBase chunkToConnect)
    {
        ConnectMatching(m_entryPoints, chunkToConnect.m_exitPoints);
        ConnectMatching(m_exitPoints, chunkToConnect.m_entryPoints);
    }

    public void ConnectPoints(LevelChunkBase chunk)
    {
    }

    public void GetExitPoints(List<ConnectionPoint> list) => AddPoints(list, m_exitPoints);

    public void GetEntryPoints(List<ConnectionPoint> list) => AddPoints(list, m_entryPoints);

    public void RemoveExitPoints(List<ConnectionPoint> list) => RemovePoints(list, m_exitPoints);

    public void RemoveEntryPoints(List<ConnectionPoint> list) => RemovePoints(list, m_entryPoints);

    /// <summary>Adds an entry and an exit at one place, facing opposite ways, under a new "Two Way Point" object.</summary>
    public void AddTwoWayPoint(List<ConnectionPoint>? list)
    {
        var holder = new SceneObject("Two Way Point");
        holder.SetParent(Owner, true);
        var entry = ConnectionPoint.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, ConnectionPointType.Entry, holder.Transform);
        m_entryPoints.Add(entry);
        var exit = ConnectionPoint.Create(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, ConnectionPointType.Exit, holder.Transform);
        m_exitPoints.Add(exit);
        entry.OtherWay = exit;
        exit.OtherWay = entry;
        entry.Chunk = this;
        exit.Chunk = this;
        if (list != null)
        {
            list.Add(entry);
            list.Add(exit);
        }
    }

    /// <summary>Content tools validate a chunk after editing it; that is when its random objects are collected.</summary>
    protected override void Edited()
    {
        if (App.IsEditor)
        {
            CollectRandomObjects();
        }
    }

    protected override void Enabled()
    {
        if (App.IsEditor)
        {
            CollectRandomObjects();
            return;
        }

        // Toggling makes every random object choose its visibility anew.
        foreach (var obj in m_objectsList)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
                obj.SetActive(true);
            }
        }
    }

    private static bool AnyInside(LevelChunkBase chunk, List<ConnectionPoint> points)
    {
        foreach (var point in points)
        {
            if (point.IsAlive() && chunk.TestPoint(point) == PointTestResult.Inside)
            {
                return true;
            }
        }

        return false;
    }

    private static PointTestResult TestAgainst(List<ConnectionPoint> own, ConnectionPoint p)
    {
        foreach (var q in own)
        {
            if (!q.IsAlive() || q.Type == p.Type)
            {
                continue;
            }

            if (p.IsCloseTo(q) && p.IsTheSameRoation(q))
            {
                return string.Equals(p.Id, q.Id, StringComparison.Ordinal) ? PointTestResult.CanConnect : PointTestResult.Inside;
            }
        }

        return PointTestResult.Outside;
    }

    private static void ConnectMatching(List<ConnectionPoint> mine, List<ConnectionPoint> theirs)
    {
        foreach (var a in mine)
        {
            if (!a.IsAlive())
            {
                continue;
            }

            foreach (var b in theirs)
            {
                if (b.IsAlive() && a.CanConnect(b))
                {
                    a.ConnectTo(b);
                }
            }
        }
    }

    private static void RemovePoints(List<ConnectionPoint> removeFrom, List<ConnectionPoint> removeList)
    {
        foreach (var q in removeList)
        {
            var peer = q.ConnectedTo;
            if (peer != null)
            {
                peer.ConnectedTo = null;
                var partner = peer.OtherWay;
                if (partner != null)
                {
                    partner.Disabled = false;
                }
            }

            removeFrom.Remove(q);
        }
    }

    private static void AddPoints(List<ConnectionPoint> addTo, List<ConnectionPoint> addFrom)
    {
        foreach (var point in addFrom)
        {
            if (point.IsAlive() && !string.IsNullOrEmpty(point.Id))
            {
                addTo.Add(point);
            }
        }
    }

    private static void AddChildren(List<SceneObject> list, Transform transform)
    {
        foreach (var child in transform.Owner.Children)
        {
            if (child.GetComponent<VisibilityControl>() != null)
            {
                list.Add(child);
            }
            else
            {
                AddChildren(list, child.Transform);
            }
        }
    }

    private static bool GetIsMatching(List<ConnectionPoint> list, string id, Transform? t)
    {
        foreach (var point in list)
        {
            if (point.IsAlive() && string.Equals(point.Id, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void CollectRandomObjects()
    {
        m_objectsList.Clear();
        AddChildren(m_objectsList, Transform);
    }
}
