using System.Numerics;
using Stage;

/// <summary>
/// Moves a HUD box shown over the board (the paused banner, the replay badge) off the bases: at its own place
/// when that covers no site or label as the board is drawn, else at the free place nearest it, clear of the
/// other HUD boxes too; where every place covers something, the one covering least, and a base only when
/// nothing else will do.
/// </summary>
public sealed class ClearOfBoard : Component, IInterfaceTicking
{
    private const float ScanStep = 16f;
    private const float Margin = 8f;
    private const float Heavy = 1000f;

    [NotStored]
    private readonly BoardObstacles sites = new();

    [NotStored]
    private readonly BoardObstacles heavy = new();

    [NotStored]
    private readonly List<TextLabel> labels = new();

    [NotStored]
    private readonly List<UIImage> images = new();

    [NotStored]
    private Vector2 homeAnchor;

    [NotStored]
    private Vector2 homePosition;

    [NotStored]
    private bool homeKept;

    public void InterfaceTick()
    {
        var rect = GetComponent<UIRect>();
        var camera = Camera.Main;
        var level = Level.Instance;
        if (rect == null || camera == null || !level.IsAlive())
        {
            return;
        }

        if (!homeKept)
        {
            homeKept = true;
            homeAnchor = rect.AnchorMin;
            homePosition = rect.AnchoredPosition;
        }

        sites.Clear();
        sites.AddBoard(camera, level, labels);
        heavy.Clear();
        heavy.AddBoard(camera, level, labels, basesOnly: true);
        if (Owner.Parent != null)
        {
            heavy.AddInterface(Owner.Parent, Owner, images);
        }

        rect.AnchorMin = rect.AnchorMax = rect.Pivot = homeAnchor;
        rect.AnchoredPosition = homePosition;
        var home = rect.GetScreenRect();
        float best = Cost(home);
        if (best <= 0f)
        {
            return;
        }

        var bestAt = home.Min;
        float bestDistance = 0f;
        for (float y = Margin; y + home.Height <= Screen.Height - Margin; y += ScanStep)
        {
            for (float x = Margin; x + home.Width <= Screen.Width - Margin; x += ScanStep)
            {
                var at = new Vector2(x, y);
                float cost = Cost(new ScreenRect(x, y, home.Width, home.Height));
                float distance = Vector2.Distance(at, home.Min);
                if (cost < best - 0.5f || (MathF.Abs(cost - best) <= 0.5f && distance < bestDistance))
                {
                    best = cost;
                    bestAt = at;
                    bestDistance = distance;
                }
            }
        }

        float scale = rect.ScaleFactor;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = bestAt / scale;
    }

    private float Cost(ScreenRect box) => sites.Covered(box) + heavy.Covered(box) * Heavy;
}
