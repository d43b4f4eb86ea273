using System.Numerics;

namespace Stage;

/// <summary>
/// Routes the pointer to the user interface: hit tests against canvases and button clicks (press and
/// release over the same button). Without one in the scene the user interface sees no pointer.
/// </summary>
public sealed class UIEventSystem : Component
{
    private static readonly List<UIEventSystem> Live = new();
    private static readonly List<UIHit> Hits = new();
    private static UIButton? pressed;
    private static UIButton? hovered;

    public static bool Exists => Live.Count > 0;

    /// <summary>
    /// The press latched now landed on an element of the interface. Whatever that press did (closing the screen
    /// it landed on, say), it is the interface's: the board beneath must not take it too.
    /// </summary>
    public static bool PressOnInterface { get; private set; }

    /// <summary>Every raycast target under the point, topmost first, whatever its layer (callers check for "UI").</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UIHit> results)
    {
        results.Clear();
        if (!Exists)
        {
            return;
        }

        var canvases = UICanvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            int start = results.Count;
            Collect(canvases[i].Owner, screenPoint, results);
            results.Reverse(start, results.Count - start);
        }
    }

    internal static void ProcessPointer()
    {
        if (!Exists)
        {
            PressOnInterface = false;
            return;
        }

        RaycastAll(Pointer.Position, Hits);
        PressOnInterface = Pointer.Pressed && Hits.Count > 0;
        UIButton? top = null;
        if (Hits.Count > 0)
        {
            // Only the topmost element counts: an image or a switched-off button above a button blocks it.
            var button = Hits[0].Object.GetComponentInParent<UIButton>();
            if (button != null && button.IsActiveAndEnabled && button.Interactable)
            {
                top = button;
            }
        }

        if (hovered != top)
        {
            if (hovered.IsAlive())
            {
                hovered.IsHovered = false;
            }

            hovered = top;
        }

        if (top != null)
        {
            top.IsHovered = true;
        }

        if (Pointer.Pressed)
        {
            pressed = top;
            if (top != null)
            {
                top.IsPressed = true;
            }
        }

        if (Pointer.Released || (!Pointer.Held && pressed != null && !Pointer.Pressed))
        {
            var release = pressed;
            pressed = null;
            if (release.IsAlive())
            {
                release.IsPressed = false;
                if (release == top && Pointer.Released)
                {
                    release.Click();
                }
            }
        }
    }

    internal static void Forget(UIButton button)
    {
        if (hovered == button)
        {
            hovered = null;
        }

        if (pressed == button)
        {
            pressed = null;
        }
    }

    internal static void ResetRegistry()
    {
        Live.Clear();
        UICanvas.ResetRegistry();
        pressed = null;
        hovered = null;
        PressOnInterface = false;
    }

    protected override void Enabled()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void Disabled() => Live.Remove(this);

    private static void Collect(SceneObject obj, Vector2 point, List<UIHit> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rect = obj.GetComponent<UIRect>();
        if (rect != null && IsTarget(obj) && rect.GetScreenRect().Contains(point))
        {
            results.Add(new UIHit(obj, rect));
        }

        foreach (var child in obj.ChildList)
        {
            // A nested canvas is hit-tested in its own sort order.
            if (child.GetComponent<UICanvas>() is not { IsEnabled: true })
            {
                Collect(child, point, results);
            }
        }
    }

    private static bool IsTarget(SceneObject obj)
    {
        var image = obj.GetComponent<UIImage>();
        if (image != null && image.IsEnabled && image.RaycastTarget)
        {
            return true;
        }

        var button = obj.GetComponent<UIButton>();
        return button != null && button.IsEnabled;
    }
}
