using System.Numerics;
using Stage;

/// <summary>
/// Key and gamepad control of the interface: in the topmost window shown, arrows and Tab move the focus
/// between its buttons and Enter presses the focused one; a window's main button has the focus when it
/// opens. F1 shows and hides the help, and back closes it before the settings see it. Runs before the
/// components that take back.
/// </summary>
[RunOrder(-50)]
public sealed class ButtonFocus : Component, IInterfaceTicking
{
    public FocusRing ring = null!;
    public SceneObject? help;

    [NotStored]
    private readonly List<FocusScope> scopes = new();

    [NotStored]
    private readonly List<UIButton> buttons = new();

    [NotStored]
    private readonly List<Vector2> centres = new();

    [NotStored]
    private readonly List<KeyShortcut> shortcuts = new();

    [NotStored]
    private bool announced;

    [NotStored]
    private float openSeconds;

    /// <summary>The topmost window shown that takes keys, or null while the board has them.</summary>
    public FocusScope? Scope { get; private set; }

    public UIButton? Focused { get; private set; }

    /// <summary>Whether a window is shown now, this frame's openings included, whichever has the keys.</summary>
    public bool WindowOpen() => TopScope() != null;

    protected override void Started()
    {
        Owner.GetComponentsInChildren(scopes, includeInactive: true);
    }

    public void InterfaceTick()
    {
        HandleWindowKeys();
        var top = TopScope();
        if (top != Scope || !announced)
        {
            announced = true;
            Scope = top;
            Focused = top?.mainButton;
            openSeconds = 0f;
            Log.Info("Keys go to " + (top == null ? "the board" : top.Name == "Panel" ? top.Owner.Parent?.Name : top.Name));
        }

        if (Scope == null)
        {
            Focused = null;
            ring.Show(null);
            return;
        }

        CollectButtons(Scope);
        if (buttons.Count == 0)
        {
            Focused = null;
            ring.Show(null);
            return;
        }

        openSeconds += FrameSeconds();
        if (openSeconds < Scope.settleSeconds)
        {
            Focused = Focused != null && buttons.Contains(Focused) ? Focused : buttons[Math.Max(0, Scope.mainButton != null ? buttons.IndexOf(Scope.mainButton) : 0)];
            ring.Show(Focused.IsActiveAndEnabled ? Focused.GetComponent<UIRect>()!.GetScreenRect() : null, openSeconds / Scope.settleSeconds);
            return;
        }

        int index = Focused != null ? buttons.IndexOf(Focused) : -1;
        if (index < 0)
        {
            index = Scope.mainButton != null ? Math.Max(0, buttons.IndexOf(Scope.mainButton)) : 0;
        }

        index = Move(index);
        Focused = buttons[index];
        if (NavigationInput.WasPressed(NavigationAction.Confirm))
        {
            Focused.Click();
        }
        else
        {
            PressShortcut(Scope);
        }

        ring.Show(Focused.IsActiveAndEnabled ? Focused.GetComponent<UIRect>()!.GetScreenRect() : null);
    }

    /// <summary>Real seconds this frame lasted: a step is shorter in real time at a higher speed.</summary>
    private static float FrameSeconds() => (float)DisplayedFrame.RealSeconds;

    /// <summary>F1 shows and hides the help; back closes it first, before it reaches the settings.</summary>
    private void HandleWindowKeys()
    {
        if (help == null)
        {
            return;
        }

        if (NavigationInput.WasPressed(NavigationAction.Help))
        {
            help.SetActive(!help.ActiveSelf);
        }
        else if (help.ActiveSelf && BackInput.Take())
        {
            help.SetActive(false);
        }
    }

    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            if (scope.IsActiveAndEnabled && (top == null || scope.layer >= top.layer))
            {
                top = scope;
            }
        }

        return top;
    }

    private void CollectButtons(FocusScope scope)
    {
        buttons.Clear();
        scope.Owner.GetComponentsInChildren(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].Interactable || buttons[i].GetComponent<UIRect>() == null)
            {
                buttons.RemoveAt(i);
            }
        }

        // Reading order: top row first, then left to right, so Tab runs as the eye does.
        buttons.Sort(static (a, b) =>
        {
            var ra = a.GetComponent<UIRect>()!.GetScreenRect().Center;
            var rb = b.GetComponent<UIRect>()!.GetScreenRect().Center;
            if (MathF.Abs(ra.Y - rb.Y) > 8f)
            {
                return rb.Y.CompareTo(ra.Y);
            }

            return ra.X.CompareTo(rb.X);
        });

        centres.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            centres.Add(buttons[i].GetComponent<UIRect>()!.GetScreenRect().Center);
        }
    }

    private int Move(int index)
    {
        int n = buttons.Count;
        if (NavigationInput.WasPressed(NavigationAction.Next))
        {
            return (index + 1) % n;
        }

        if (NavigationInput.WasPressed(NavigationAction.Previous))
        {
            return (index + n - 1) % n;
        }

        for (var a = NavigationAction.Left; a <= NavigationAction.Down; a++)
        {
            if (NavigationInput.WasPressed(a))
            {
                int found = ScreenDirection.Nearest(centres[index], centres, ScreenDirection.Of(a), index);
                return found >= 0 ? found : index;
            }
        }

        return index;
    }

    private void PressShortcut(FocusScope scope)
    {
        shortcuts.Clear();
        scope.Owner.GetComponentsInChildren(shortcuts);
        for (int i = 0; i < shortcuts.Count; i++)
        {
            if (NavigationInput.WasPressed(shortcuts[i].action))
            {
                shortcuts[i].GetComponent<UIButton>()?.Click();
                return;
            }
        }
    }
}
