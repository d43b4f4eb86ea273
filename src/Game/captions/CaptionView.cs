using System.Numerics;
using Stage;

/// <summary>
/// Shows captions while they are on: a short label beside the cause (over the site, beside the button) and the
/// latest captions in a line at the bottom of the screen. Each lasts a few seconds of real time, so one read
/// while play is paused (a click in the settings) still goes away. A label beside a cause takes the first side
/// of it where it covers no button or text that shows (the pressed button included) and, for a cause on the
/// board, no window; where every side would, or once something opens over it, only the line says it. The line
/// moves to the top while the bottom would cover more of what shows.
/// </summary>
public sealed class CaptionView : Component, ITicking, IInterfaceTicking
{
    public const float Lifetime = 2.5f;
    private const int LineLength = 3;
    private const float LineWidth = 760f;

    public SceneObject holder = null!;
    public TextLabel line = null!;
    public SceneObject lineRoot = null!;
    public UIRect[] markers = Array.Empty<UIRect>();

    [NotStored]
    private readonly List<(string Text, float Left)> shown = new();

    [NotStored]
    private float[] markerLeft = Array.Empty<float>();

    [NotStored]
    private SceneObject?[] markerNear = Array.Empty<SceneObject?>();

    [NotStored]
    private int nextMarker;

    [NotStored]
    private readonly List<UIHit> hits = new();

    [NotStored]
    private readonly List<UIButton> buttons = new();

    [NotStored]
    private readonly List<TextLabel> labels = new();

    [NotStored]
    private readonly List<FocusScope> windows = new();

    /// <summary>The buttons and texts that show this frame, which a caption must not cover.</summary>
    [NotStored]
    private readonly List<(ScreenRect Box, float Weight)> shownParts = new();

    /// <summary>The windows open this frame, which a caption from the board must not cover.</summary>
    [NotStored]
    private readonly List<ScreenRect> windowRects = new();

    [NotStored]
    private bool subscribed;

    protected override void Created()
    {
        subscribed = true;
        markerLeft = new float[markers.Length];
        markerNear = new SceneObject?[markers.Length];
        Captions.Said += Show;
    }

    protected override void Destroyed()
    {
        if (subscribed)
        {
            Captions.Said -= Show;
        }
    }

    /// <summary>The captions in the bottom line, oldest first.</summary>
    public string LineText => lineRoot.ActiveSelf ? line.Text : string.Empty;

    // A displayed frame ages captions once, in its interface pass, whether or not it stepped; a bare step
    // (headless, tests) is a frame of its own.
    public void Tick()
    {
        if (DisplayedFrame.Phase != FramePhase.Steps)
        {
            Age(Clock.RealDeltaTime);
        }
    }

    public void InterfaceTick() => Age((float)DisplayedFrame.RealSeconds);

    private void Age(float dt)
    {
        bool changed = false;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            float left = shown[i].Left - dt;
            if (left <= 0f)
            {
                shown.RemoveAt(i);
                changed = true;
            }
            else
            {
                shown[i] = (shown[i].Text, left);
            }
        }

        bool looked = false;
        for (int i = 0; i < markers.Length; i++)
        {
            if (markerLeft[i] > 0f)
            {
                markerLeft[i] -= dt;
                var near = markerNear[i];
                if (!looked)
                {
                    looked = true;
                    LookAtScreen();
                }

                if ((near != null && !InView(near)) || Covers(markers[i].GetScreenRect(), fromBoard: near == null))
                {
                    markerLeft[i] = 0f;
                }

                if (markerLeft[i] <= 0f)
                {
                    markerNear[i] = null;
                    markers[i].Owner.SetActive(false);
                }
            }
        }

        if (changed)
        {
            Redraw();
        }

        if (lineRoot.ActiveSelf)
        {
            if (!looked)
            {
                LookAtScreen();
            }

            PlaceLine();
        }
    }

    /// <summary>Notes what shows now: every button and text not under a window, and the windows open.</summary>
    // PERF: walks the interface only while a caption shows.
    private void LookAtScreen()
    {
        shownParts.Clear();
        windowRects.Clear();
        buttons.Clear();
        Owner.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            Note(button.Owner, ButtonWeight);
        }

        labels.Clear();
        Owner.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            if (label.Text.Length > 0 && label.GetComponent<UIButton>() == null)
            {
                Note(label.Owner, 1f, label);
            }
        }

        windows.Clear();
        Owner.GetComponentsInChildren(windows);
        foreach (var window in windows)
        {
            if (window.GetComponent<UIRect>() is { } rect)
            {
                windowRects.Add(rect.GetScreenRect());
            }
        }
    }

    // A button hidden is worse than a text: it may be the one the player is about to press.
    private const float ButtonWeight = 100f;

    private void Note(SceneObject part, float weight, TextLabel? text = null)
    {
        if (part.IsChildOf(holder) || part.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        var box = text != null ? Words(text, rect) : rect.GetScreenRect();
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }

        // Under a window the topmost thing hit at its middle belongs to that window, not to the part.
        UIEventSystem.RaycastAll(box.Center, hits);
        if (hits.Count == 0 || hits[0].Object.IsChildOf(part) || part.IsChildOf(hits[0].Object))
        {
            shownParts.Add((box, weight));
        }
    }

    /// <summary>
    /// Roughly where a label's words stand in its rectangle (lines centred on its middle, set by its alignment):
    /// a short message in a tall box leaves the rest of the box free.
    /// </summary>
    private static ScreenRect Words(TextLabel text, UIRect rect)
    {
        var r = rect.GetScreenRect();
        int lines = 1, longest = 0, run = 0;
        foreach (char c in RichText.Plain(text.Text))
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
            }
            else
            {
                longest = Math.Max(longest, ++run);
            }
        }

        float k = rect.ScaleFactor;
        float w = Math.Min(r.Width, longest * text.FontSize * 0.62f * k);
        float h = Math.Min(r.Height, lines * text.FontSize * 1.3f * k);
        float x = text.Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.Max.X - w,
            _ => r.Center.X - (w / 2f),
        };
        return new ScreenRect(x, r.Center.Y - (h / 2f), w, h);
    }

    private float Covered(ScreenRect box, bool fromBoard)
    {
        float covered = 0f;
        foreach (var (part, weight) in shownParts)
        {
            covered += BoardObstacles.Overlap(box, part) * weight;
        }

        if (fromBoard)
        {
            foreach (var window in windowRects)
            {
                covered += BoardObstacles.Overlap(box, window);
            }
        }

        return covered;
    }

    private bool Covers(ScreenRect box, bool fromBoard) => Covered(box, fromBoard) > 0f;

    /// <summary>Shown and not under a window opened over it: its middle is not covered by another target.</summary>
    private bool InView(SceneObject near)
    {
        if (!near.IsAlive() || !near.ActiveInHierarchy)
        {
            return false;
        }

        var rect = near.GetComponent<UIRect>();
        if (rect == null)
        {
            return true;
        }

        UIEventSystem.RaycastAll(rect.GetScreenRect().Center, hits);
        return hits.Count == 0 || hits[0].Object.IsChildOf(near);
    }

    // Where the line may stand, tried in this order: bottom middle first, then the top, then the bands between,
    // each from the middle out, so that it moves only as far as it must to cover nothing.
    private static readonly Vector2[] LinePlaces = BuildLinePlaces();

    private static Vector2[] BuildLinePlaces()
    {
        float[] rows = { 0f, 1f, 0.125f, 0.875f, 0.25f, 0.75f, 0.375f, 0.625f, 0.5f };
        float[] columns = { 0.5f, 0f, 1f, 0.25f, 0.75f };
        var places = new Vector2[rows.Length * columns.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < columns.Length; c++)
            {
                places[(r * columns.Length) + c] = new Vector2(columns[c], rows[r]);
            }
        }

        return places;
    }

    /// <summary>The first place in <see cref="LinePlaces"/> where it covers nothing shown, else the one covering least.</summary>
    private void PlaceLine()
    {
        if (!lineRoot.ActiveSelf || lineRoot.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        int best = 0;
        float least = float.MaxValue;
        for (int i = 0; i < LinePlaces.Length && least > 0f; i++)
        {
            SetLine(rect, LinePlaces[i]);
            float covered = Covered(rect.GetScreenRect(), fromBoard: false);
            if (covered < least)
            {
                least = covered;
                best = i;
            }
        }

        SetLine(rect, LinePlaces[best]);
    }

    private static void SetLine(UIRect rect, Vector2 anchor)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = new Vector2((0.5f - anchor.X) * 20f, (0.5f - anchor.Y) * 20f);
    }

    private void Show(string text, Vector3? world, SceneObject? near)
    {
        if (!Captions.Enabled)
        {
            return;
        }

        holder.SetActive(true);
        shown.Add((text, Lifetime));
        if (shown.Count > LineLength)
        {
            shown.RemoveAt(0);
        }

        Redraw();
        var cause = world != null || (near != null && InView(near)) ? CauseRect(world, near) : null;
        if (cause == null || markers.Length == 0)
        {
            return;
        }

        LookAtScreen();
        var marker = markers[nextMarker];
        if (Beside(cause.Value, marker, fromBoard: world != null) is not { } place)
        {
            return;
        }

        markerLeft[nextMarker] = Lifetime;
        markerNear[nextMarker] = world == null ? near : null;
        nextMarker = (nextMarker + 1) % markers.Length;
        float k = marker.ScaleFactor;
        marker.AnchoredPosition = new Vector2(place.Center.X / k, place.Y / k);
        marker.Owner.GetComponent<TextLabel>()!.Text = text;
        marker.Owner.SetActive(true);
    }

    /// <summary>The first side of the cause (above, below, left, right) where the label covers nothing, kept whole on the screen.</summary>
    private ScreenRect? Beside(ScreenRect cause, UIRect marker, bool fromBoard)
    {
        float k = marker.ScaleFactor;
        float w = marker.SizeDelta.X * k;
        float h = marker.SizeDelta.Y * k;
        float gap = 6f * k;
        var centre = cause.Center;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(centre.X - w / 2f, cause.Max.Y + gap),
            new(centre.X - w / 2f, cause.Y - gap - h),
            new(cause.X - gap - w, centre.Y - h / 2f),
            new(cause.Max.X + gap, centre.Y - h / 2f),
        };
        foreach (var corner in corners)
        {
            var box = new ScreenRect(
                Math.Clamp(corner.X, 0f, Math.Max(0f, Screen.Width - w)),
                Math.Clamp(corner.Y, 0f, Math.Max(0f, Screen.Height - h)),
                w,
                h);
            if (!Covers(box, fromBoard) && BoardObstacles.Overlap(box, cause) <= 0f)
            {
                return box;
            }
        }

        return null;
    }

    /// <summary>In screen pixels from the bottom left: a small box just above the world point, or the object's rectangle.</summary>
    private static ScreenRect? CauseRect(Vector3? world, SceneObject? near)
    {
        if (world != null && Camera.Main != null)
        {
            var p = Camera.Main.WorldToScreenPoint(world.Value + new Vector3(0f, 1.6f, 0f));
            return p.Z > 0f ? new ScreenRect(p.X - 1f, p.Y - 1f, 2f, 2f) : null;
        }

        return near?.GetComponent<UIRect>()?.GetScreenRect();
    }

    private void Redraw()
    {
        lineRoot.SetActive(shown.Count > 0);
        // The same caption again reads once with a count, so the line stays short enough to find room.
        var text = string.Empty;
        for (int i = 0; i < shown.Count; i++)
        {
            int n = 1;
            while (i + 1 < shown.Count && shown[i + 1].Text == shown[i].Text)
            {
                n++;
                i++;
            }

            text += (text.Length > 0 ? "   " : string.Empty) + shown[i].Text + (n > 1 ? " \u00D7" + n : string.Empty);
        }

        line.Text = text;

        // As wide as its words (an estimate: the font's letters average under 0.62 of its size), so that it
        // finds room beside a large window.
        if (lineRoot.GetComponent<UIRect>() is { } rect)
        {
            rect.SizeDelta = new Vector2(Math.Clamp((text.Length * line.FontSize * 0.62f) + 40f, 160f, LineWidth), rect.SizeDelta.Y);
        }
    }
}
