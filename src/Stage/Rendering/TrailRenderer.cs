using System.Numerics;

namespace Stage;

/// <summary>Records where its object has been for the last <see cref="Time"/> seconds; renderers draw the strip.</summary>
public sealed class TrailRenderer : Component, ITicking
{
    public float Time { get; set; } = 0.5f;

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Minimum distance between recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    [NotStored]
    public readonly List<(Vector3 Position, double Time)> Points = new();

    public void ClearPoints() => Points.Clear();

    protected override void Disabled() => Points.Clear();

    public void Tick()
    {
        double now = Clock.Time;
        while (Points.Count > 0 && now - Points[0].Time > Time)
        {
            Points.RemoveAt(0);
        }

        var p = Transform.Position;
        if (Points.Count == 0 || Vector3.DistanceSquared(Points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
        {
            Points.Add((p, now));
        }
    }
}
