using System.Numerics;
using Stage;

/// <summary>
/// Shows captions while they are on: a short label beside the cause (over the site, beside the button) and the
/// latest captions in a line at the bottom of the screen. Each lasts a few seconds of real time, so one read
/// while play is paused (a click in the settings) still goes away; a caption beside a button goes with the
/// button's screen, so it never stands over the screen that took its place.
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
                if (near != null && !(near.IsAlive() && near.ActiveInHierarchy))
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
        var at = world != null || near is { ActiveInHierarchy: true } ? ScreenPoint(world, near) : null;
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
