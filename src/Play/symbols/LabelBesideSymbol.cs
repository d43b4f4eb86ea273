using System.Numerics;
using Stage;

/// <summary>
/// Keeps a base's truck count just right of the owner's shape as drawn, however many digits it has and
/// however large the board shows the base, so the number never runs into the shape.
/// </summary>
public sealed class LabelBesideSymbol : Component, IInterfaceTicking
{
    // Pixels between the shape's right edge and the text.
    private const float Gap = 3f;

    public Transform symbol = null!;

    /// <summary>The shape's width in world units.</summary>
    public float symbolSize;

    public void InterfaceTick()
    {
        var camera = Camera.Main;
        var label = GetComponent<TextLabel>();
        if (camera == null || label == null || symbol == null)
        {
            return;
        }

        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        var at = symbol.Position;
        var centre = camera.WorldToScreenPoint(at);
        float pixelsPerUnit = MathF.Abs(camera.WorldToScreenPoint(at + right).X - centre.X);
        if (centre.Z <= camera.NearClip || pixelsPerUnit < 1e-3f)
        {
            return;
        }

        Transform.Position = at;
        float width = BoardObstacles.LabelOnScreen(camera, label)?.Width ?? 0f;
        float offset = symbolSize * 0.5f + (Gap + width * 0.5f) / pixelsPerUnit;
        Transform.Position = at + right * offset;
    }
}
