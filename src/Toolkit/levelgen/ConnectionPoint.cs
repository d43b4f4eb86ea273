using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// A place on a chunk's boundary where chunks meet. It faces along its object's forward axis.
/// References to other points and to the chunk read as absent once their target is destroyed.
/// </summary>
public class ConnectionPoint : Component
{
    public const float ClosePrecision = 0.001f;
    public const float RotationPrecision = 0.001f;

    public ConnectionPointType Type;

    public string Id = string.Empty;

    private ConnectionPoint? connectedTo;

    // Hides the engine's disable hook by name only; points have no use for that hook.
    public new bool Disabled;

    private ConnectionPoint? otherWay;

    private LevelChunkBase? chunk;

    public ConnectionPoint? ConnectedTo
    {
        get => connectedTo.IsAlive() ? connectedTo : null;
        set => connectedTo = value;
    }

    /// <summary>The other half of a two-way point: an entry and an exit at the same place.</summary>
    public ConnectionPoint? OtherWay
    {
        get => otherWay.IsAlive() ? otherWay : null;
        set => otherWay = value;
    }

    public LevelChunkBase? Chunk
    {
        get => chunk.IsAlive() ? chunk : null;
        set => chunk = value;
    }

    /// <summary>
    /// Makes a point from world values: the pose is applied before the point is attached under
    /// <paramref name="t"/>, and the attachment keeps it.
    /// </summary>
    public static ConnectionPoint Create(Vector3 position, Vector3 forward, Vector3 up, ConnectionPointType type, Transform? t)
    {
        var obj = World.CreateObject(type == ConnectionPointType.Exit ? "Exit Point" : "Entry Point");
        var point = obj.AddComponent<ConnectionPoint>();
        obj.Transform.LocalPosition = position;
        obj.Transform.LookAt(position + forward, up);
        point.Type = type;
        point.Id = string.Empty;
        if (t != null)
        {
            obj.SetParent(t.Owner, true);
        }

        return point;
    }

    public bool CanConnect(ConnectionPoint p) => IsCloseTo(p) && IsTheSameRoation(p) && string.Equals(Id, p.Id, StringComparison.Ordinal);

    public bool IsCloseTo(ConnectionPoint p) => Vector3.Distance(Transform.Position, p.Transform.Position) < ClosePrecision;

    /// <summary>Meeting points face the same way, not opposite ways.</summary>
    public bool IsTheSameRoation(ConnectionPoint p) =>
        RotationMath.EulerLength(Transform.Rotation * Quaternion.Inverse(p.Transform.Rotation)) < RotationPrecision;

    /// <summary>Joins both ways; a joined two-way point blocks its other half so the place is used once.</summary>
    public void ConnectTo(ConnectionPoint p)
    {
        ConnectedTo = p;
        p.ConnectedTo = this;
        var mine = OtherWay;
        if (mine != null)
        {
            mine.Disabled = true;
        }

        var theirs = p.OtherWay;
        if (theirs != null)
        {
            theirs.Disabled = true;
        }
    }
}
