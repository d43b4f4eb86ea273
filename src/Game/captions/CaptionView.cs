using System.Numerics;
using Stage;

/// <summary>
/// Shows captions while they are on: a short label beside the cause (over the site, beside the button) and the
/// latest captions in a line at the bottom of the screen. Each lasts a few seconds of real time, so one read
/// while play is paused (a click in the settings) still goes away; a caption beside a button goes when the
/// button's screen goes or a window covers it, so it never stands over what took its place. The line moves to
/// the top while a shown button lies under it at the bottom.
/// </summary>
public sealed class CaptionView : Component, ITicking, IInterfaceTicking
{
    public const float Lifetime = 2.5f;
    private const int LineLength = 3;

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

        for (int i = 0; i < markers.Length; i++)
        {
            if (markerLeft[i] > 0f)
            {
                markerLeft[i] -= dt;
                var near = markerNear[i];
                if (near != null && !InView(near))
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

        PlaceLine();
    }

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

    /// <summary>At the bottom, or at the top where the bottom would hide more of the buttons shown.</summary>
    private void PlaceLine()
    {
        if (!lineRoot.ActiveSelf || lineRoot.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        SetLine(rect, top: false);
        float below = OverButtons(rect.GetScreenRect());
        if (below <= 0f)
        {
            return;
        }

        SetLine(rect, top: true);
        if (OverButtons(rect.GetScreenRect()) >= below)
        {
            SetLine(rect, top: false);
        }
    }

    private static void SetLine(UIRect rect, bool top)
    {
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = new Vector2(0f, top ? -10f : 10f);
    }

    // PERF: walks the interface only while a caption shows.
    private float OverButtons(ScreenRect box)
    {
        buttons.Clear();
        Owner.GetComponentsInChildren(buttons);
        float covered = 0f;
        foreach (var button in buttons)
        {
            if (button.GetComponent<UIRect>() is { } r)
            {
                covered += BoardObstacles.Overlap(box, r.GetScreenRect());
            }
        }

        return covered;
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
        var at = world != null || (near != null && InView(near)) ? ScreenPoint(world, near) : null;
        if (at != null && markers.Length > 0)
        {
            var marker = markers[nextMarker];
            markerLeft[nextMarker] = Lifetime;
            markerNear[nextMarker] = world == null ? near : null;
            nextMarker = (nextMarker + 1) % markers.Length;
            // Kept whole on the screen, even for a cause at its edge.
            float k = marker.ScaleFactor;
            var size = marker.SizeDelta;
            float x = Math.Clamp(at.Value.X / k, size.X / 2f, Math.Max(size.X / 2f, Screen.Width / k - size.X / 2f));
            float y = Math.Clamp(at.Value.Y / k, 0f, Math.Max(0f, Screen.Height / k - size.Y));
            marker.AnchoredPosition = new Vector2(x, y);
            marker.Owner.GetComponent<TextLabel>()!.Text = text;
            marker.Owner.SetActive(true);
        }
    }

    /// <summary>In screen pixels from the bottom left: just above the world point, or above the object's rectangle.</summary>
    private static Vector2? ScreenPoint(Vector3? world, SceneObject? near)
    {
        if (world != null && Camera.Main != null)
        {
            var p = Camera.Main.WorldToScreenPoint(world.Value + new Vector3(0f, 1.6f, 0f));
            return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
        }

        var rect = near?.GetComponent<UIRect>();
        if (rect != null)
        {
            var r = rect.GetScreenRect();
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height + 6f * rect.ScaleFactor);
        }

        return null;
    }

    private void Redraw()
    {
        lineRoot.SetActive(shown.Count > 0);
        var text = string.Empty;
        foreach (var (caption, _) in shown)
        {
            text += (text.Length > 0 ? "   " : string.Empty) + caption;
        }

        line.Text = text;
    }
}
