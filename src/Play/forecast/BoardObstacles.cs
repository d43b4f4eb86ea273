using System.Numerics;
using Stage;

/// <summary>
/// What is drawn on the screen that a floating panel must leave visible, as screen rectangles (pixels, origin
/// bottom-left): every site's box and label, every base's count, the HUD's boxes and a route's line; and the
/// free place nearest a target for a panel among them.
/// </summary>
public sealed class BoardObstacles
{
    // The label font's advance per character and line height, as shares of its size, with a little margin.
    private const float CharWidth = 0.62f;
    private const float LineHeight = 1.25f;
    private const float RouteHalfWidth = 7f;
    private const float Margin = 8f;
    private const float ScanStep = 16f;

    // Where no place is free, a panel lies over sites before it lies over a base or the interface.
    private const float KeptWeight = 50f;

    public List<ScreenRect> Rects { get; } = new();

    /// <summary>What must stay in view above all (the bases and their labels, the HUD, other panels): weighed above the sites.</summary>
    public List<ScreenRect> Kept { get; } = new();

    // PERF: reused by every gathering, so placing a panel each frame allocates nothing.
    private readonly List<TextLabel> labelScratch = new();
    private readonly List<UIImage> imageScratch = new();

    /// <summary>The drawn rectangle of a world-space label: centred on its point, sized as the window draws it.</summary>
    public static ScreenRect? LabelOnScreen(Camera camera, TextLabel label)
    {
        if (label.Text.Length == 0 || !label.IsActiveAndEnabled)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(label.Transform.Position);
        if (p.Z <= camera.NearClip)
        {
            return null;
        }

        float size = label.FontSize * (Screen.Height / 720f) * MathF.Abs(label.Transform.LossyScale.Y);
        float width = label.Text.Length * size * CharWidth + 4f;
        float height = size * LineHeight;
        return new ScreenRect(p.X - width * 0.5f, p.Y - height * 0.5f, width, height);
    }

    public void Clear()
    {
        Rects.Clear();
        Kept.Clear();
    }

    /// <summary>Starts over with what a floating panel leaves visible: the board's boxes and labels and the HUD's boxes.</summary>
    public void Gather(Camera camera, Level level, SceneObject? hud)
    {
        Clear();
        AddBoard(camera, level, labelScratch, basesInto: Kept);
        if (hud != null)
        {
            AddInterface(hud, null, imageScratch, Kept);
        }
    }

    /// <summary>
    /// Every site's box and its world labels (counts, percentages, symbols' text); only the bases' with
    /// <paramref name="basesOnly"/>; the bases' into <paramref name="basesInto"/> when given.
    /// </summary>
    public void AddBoard(Camera camera, Level level, List<TextLabel> scratch, bool basesOnly = false, List<ScreenRect>? basesInto = null)
    {
        foreach (var site in level.sites)
        {
            if (!site.IsAlive() || (basesOnly && !site.playerBase))
            {
                continue;
            }

            var into = site.playerBase && basesInto != null ? basesInto : Rects;
            into.Add(SiteOnScreen(camera, site));
            scratch.Clear();
            site.Owner.GetComponentsInChildren(scratch);
            foreach (var label in scratch)
            {
                if (label.Owner.GetComponent<UIRect>() == null && LabelOnScreen(camera, label) is { } rect)
                {
                    into.Add(rect);
                }
            }
        }
    }

    /// <summary>The shown boxes under an interface root (the HUD's counters, buttons and banners), into <see cref="Rects"/> unless another list is given.</summary>
    public void AddInterface(SceneObject root, SceneObject? except, List<UIImage> scratch, List<ScreenRect>? into = null)
    {
        into ??= Rects;
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        foreach (var image in scratch)
        {
            if (image.Owner.ActiveInHierarchy && image.Color.A > 0.01f && (except == null || !image.Owner.IsChildOf(except)) && image.GetComponent<UIRect>() is { } rect)
            {
                into.Add(rect.GetScreenRect());
            }
        }
    }

    /// <summary>A route as drawn: a band around each leg between cell centres.</summary>
    public void AddRoute(Camera camera, List<Vector3>? route)
    {
        if (route == null)
        {
            return;
        }

        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = camera.WorldToScreenPoint(route[i]);
            var b = camera.WorldToScreenPoint(route[i + 1]);
            var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) - new Vector2(RouteHalfWidth);
            var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) + new Vector2(RouteHalfWidth);
            Rects.Add(new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        }
    }

    /// <summary>How much of <paramref name="panel"/> lies over the obstacles, in square pixels.</summary>
    public float Covered(ScreenRect panel)
    {
        float sum = 0f;
        foreach (var r in Rects)
        {
            sum += Overlap(panel, r);
        }

        foreach (var r in Kept)
        {
            sum += KeptWeight * Overlap(panel, r);
        }

        return sum;
    }

    public static float Overlap(ScreenRect a, ScreenRect b)
    {
        float w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>
    /// The place for a panel of <paramref name="size"/> pixels nearest <paramref name="target"/> that covers
    /// nothing drawn, inside the screen: tried beside the target first, then farther out; when no place is
    /// free, the one covering least.
    /// </summary>
    public ScreenRect Place(Vector2 size, ScreenRect target, float gap)
    {
        var best = default(ScreenRect);
        float bestCovered = float.MaxValue;
        float bestDistance = float.MaxValue;
        var centre = target.Center;
        float stepX = size.X * 0.5f + gap;
        float stepY = size.Y * 0.5f + gap;
        for (int ring = 0; ring < 9 && bestCovered > 0f; ring++)
        {
            for (int k = 0; k < 16; k++)
            {
                float angle = MathF.PI * 0.5f - k * MathF.PI / 8f;
                float reachX = target.Width * 0.5f + stepX + ring * size.X * 0.5f;
                float reachY = target.Height * 0.5f + stepY + ring * size.Y * 0.5f;
                var at = centre + new Vector2(MathF.Cos(angle) * reachX, MathF.Sin(angle) * reachY);
                Consider(Inside(new ScreenRect(at.X - size.X * 0.5f, at.Y - size.Y * 0.5f, size.X, size.Y)), target, gap, ref best, ref bestCovered, ref bestDistance);
            }
        }

        // Crowded round the target: the nearest free place anywhere on the screen.
        for (float y = Margin; bestCovered > 0f && y + size.Y <= Screen.Height - Margin; y += ScanStep)
        {
            for (float x = Margin; x + size.X <= Screen.Width - Margin; x += ScanStep)
            {
                Consider(new ScreenRect(x, y, size.X, size.Y), target, gap, ref best, ref bestCovered, ref bestDistance);
            }
        }

        return best;
    }

    // Keeps the panel that covers least, and of those within half a pixel the one nearest the target.
    private void Consider(ScreenRect panel, ScreenRect target, float gap, ref ScreenRect best, ref float bestCovered, ref float bestDistance)
    {
        float covered = Covered(panel) + Overlap(panel, Grow(target, gap)) * 4f;
        float distance = Vector2.Distance(panel.Center, target.Center);
        if (covered < bestCovered - 0.5f || (MathF.Abs(covered - bestCovered) <= 0.5f && distance < bestDistance))
        {
            best = panel;
            bestCovered = covered;
            bestDistance = distance;
        }
    }

    private static ScreenRect Grow(ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static ScreenRect Inside(ScreenRect r)
    {
        float x = Math.Clamp(r.X, Margin, Math.Max(Margin, Screen.Width - r.Width - Margin));
        float y = Math.Clamp(r.Y, Margin, Math.Max(Margin, Screen.Height - r.Height - Margin));
        return r with { X = x, Y = y };
    }

    /// <summary>The screen rectangle the site's box covers, so a tall building is not hidden under the panel.</summary>
    public static ScreenRect SiteOnScreen(Camera camera, Site site)
    {
        var collider = site.GetComponent<BoxCollider>();
        var centre = collider?.Center ?? Vector3.Zero;
        var half = (collider?.Size ?? Vector3.Zero) * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(site.Transform.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
