using System.Numerics;
using Stage;

/// <summary>
/// Lifts an exhibit's caption above every prop drawn on the screen around it, frame by frame, since props
/// move (a walking toy, a growing road): the text is drawn over the scene, so it must lie where no prop is.
/// </summary>
[RunOrder(1000)]
public sealed class CaptionClear : Component, ITicking
{
    // Props that move on after this runs (walks are routines) move a little within a frame.
    private const float Margin = 8f;
    private const float Lift = 0.25f;
    private const int MaxLifts = 24;

    /// <summary>Where the caption rests when nothing is in its way.</summary>
    public Vector3 home;

    [NotStored]
    private readonly BoardObstacles props = new();

    public void Tick()
    {
        var camera = Camera.Main;
        var label = GetComponent<TextLabel>();
        if (camera == null || label == null)
        {
            return;
        }

        props.Clear();
        foreach (var renderer in World.FindAll<MeshRenderer>())
        {
            if (renderer.IsActiveAndEnabled && renderer.Owner.Name != "Ground" && renderer.GetComponent<MeshHolder>()?.Mesh is { } mesh)
            {
                var r = OnScreen(camera, renderer.Transform, mesh.Bounds);
                props.Rects.Add(new ScreenRect(r.X - Margin, r.Y - Margin, r.Width + 2f * Margin, r.Height + 2f * Margin));
            }
        }

        for (int lift = 0; lift <= MaxLifts; lift++)
        {
            Transform.Position = home + new Vector3(0f, lift * Lift, 0f);
            if (BoardObstacles.LabelOnScreen(camera, label) is not { } rect || props.Covered(rect) <= 0f)
            {
                return;
            }
        }

        Transform.Position = home;
    }

    /// <summary>The screen rectangle a mesh's box covers under its transform.</summary>
    public static ScreenRect OnScreen(Camera camera, Transform at, Bounds bounds)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = camera.WorldToScreenPoint(at.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
