using System.Numerics;
using Stage;

/// <summary>
/// The board under keys and the gamepad: Tab and Shift+Tab step through the sites one can send to in a
/// fixed order (far row first, left to right), arrows go to the nearest site that way on screen, Enter sends
/// there as a click would. A ring on the ground marks the selected site; moving the mouse lets go of it.
/// </summary>
public sealed class SiteSelection : Component, IInterfaceTicking
{
    private const float RingSize = 1.08f;
    private const float RingWidth = 0.07f;
    private const float RingHeight = 0.07f;

    public ButtonFocus? focus;
    public SceneObject ringRoot = null!;
    public Material ringMaterial = null!;

    [NotStored]
    private readonly List<Site> targets = new();

    [NotStored]
    private readonly List<Vector2> centres = new();

    [NotStored]
    private readonly List<SceneObject> bars = new();

    [NotStored]
    private Vector2 lastPointer;

    public Site? Selected { get; set; }

    public void InterfaceTick()
    {
        var level = Level.Instance;
        var human = FindHuman(level);
        bool boardHasKeys = human != null && (focus == null || focus.Scope == null);
        if (Pointer.Position != lastPointer || Pointer.Pressed)
        {
            lastPointer = Pointer.Position;
            Selected = null;
        }

        if (!boardHasKeys || (Selected != null && !Selected.IsAlive()))
        {
            Selected = boardHasKeys ? null : Selected;
            ShowRing(null);
            return;
        }

        Collect(level);
        if (targets.Count > 0 && Navigate())
        {
            // Said with --verbose, so a script driving the window waits for what a key did rather than for time.
            Log.Info("Keys pick " + Selected?.Owner.Name);
        }

        if (Selected != null && NavigationInput.WasPressed(NavigationAction.Confirm))
        {
            Log.Info("Keys send to " + Selected.Owner.Name);
            human!.ClickSite(Selected);
        }

        ShowRing(Selected);
    }

    private static PlayerHuman? FindHuman(Level level)
    {
        if (!level.IsAlive() || level.finished || !level.Owner.ActiveInHierarchy)
        {
            return null;
        }

        for (int i = 0; i < level.players.Length; i++)
        {
            if (level.players[i] is PlayerHuman human)
            {
                return human;
            }
        }

        return null;
    }

    /// <summary>Every site that is not a base, in reading order of the board: far row first, then left to right.</summary>
    private void Collect(Level level)
    {
        targets.Clear();
        for (int i = 0; i < level.sites.Length; i++)
        {
            if (!level.sites[i].playerBase)
            {
                targets.Add(level.sites[i]);
            }
        }

        // Sorted before the centres are filled, so that both lists match by index. Sites (2, 5),
        // (0, 5) and (1, 3) as x, z come out as (0, 5), (2, 5), (1, 3).
        targets.Sort(static (a, b) => a.z != b.z ? b.z.CompareTo(a.z) : a.x.CompareTo(b.x));
        centres.Clear();
        var camera = Camera.Main;
        for (int i = 0; i < targets.Count; i++)
        {
            var p = camera != null ? camera.WorldToScreenPoint(targets[i].Transform.Position) : Vector3.Zero;
            centres.Add(new Vector2(p.X, p.Y));
        }
    }

    // True when a key moved (or tried to move) the selection.
    private bool Navigate()
    {
        int index = Selected != null ? targets.IndexOf(Selected) : -1;
        int n = targets.Count;
        if (NavigationInput.WasPressed(NavigationAction.Next))
        {
            Selected = targets[(index + 1) % n];
            return true;
        }

        if (NavigationInput.WasPressed(NavigationAction.Previous))
        {
            Selected = targets[index < 0 ? n - 1 : (index + n - 1) % n];
            return true;
        }

        for (var a = NavigationAction.Left; a <= NavigationAction.Down; a++)
        {
            if (!NavigationInput.WasPressed(a))
            {
                continue;
            }

            if (index < 0)
            {
                Selected = targets[NearestToHome()];
                return true;
            }

            int found = ScreenDirection.NearestInCone(centres[index], centres, ScreenDirection.Of(a), index);
            if (found >= 0)
            {
                Selected = targets[found];
            }

            return true;
        }

        return false;
    }

    /// <summary>The first arrow press picks the site nearest the human's base, where play starts.</summary>
    private int NearestToHome()
    {
        var level = Level.Instance;
        var home = FindHuman(level)!.homeSite.Transform.Position;
        int best = 0;
        for (int i = 1; i < targets.Count; i++)
        {
            // The strict comparison leaves a tie with the earlier site in reading order; the list
            // must not be empty.
            if (Vector3.Distance(targets[i].Transform.Position, home) < Vector3.Distance(targets[best].Transform.Position, home))
            {
                best = i;
            }
        }

        return best;
    }

    private void ShowRing(Site? site)
    {
        // The bars are made on the first call, even with no site to mark, and reused from then on.
        if (bars.Count == 0)
        {
            for (int i = 0; i < 4; i++)
            {
                var bar = new SceneObject("Ring " + i, ringRoot);
                bar.AddComponent<MeshHolder>().Mesh = SymbolMeshes.Bar;
                bar.AddComponent<MeshRenderer>().SharedMaterial = ringMaterial;
                bars.Add(bar);
            }
        }

        bool shown = site != null;
        if (ringRoot.ActiveSelf != shown)
        {
            ringRoot.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        var c = site!.Transform.Position;
        float h = RingSize * 0.5f;
        // Bar centres lie 0.54 from the site and bars are 0.07 wide, so the outer edge is at
        // 0.575, half the 1.15 length: with a unit-sized mesh the corners close.
        Place(bars[0], c + new Vector3(0f, 0f, h), new Vector3(RingSize + RingWidth, RingHeight, RingWidth));
        Place(bars[1], c - new Vector3(0f, 0f, h), new Vector3(RingSize + RingWidth, RingHeight, RingWidth));
        Place(bars[2], c + new Vector3(h, 0f, 0f), new Vector3(RingWidth, RingHeight, RingSize + RingWidth));
        Place(bars[3], c - new Vector3(h, 0f, 0f), new Vector3(RingWidth, RingHeight, RingSize + RingWidth));
    }

    private static void Place(SceneObject bar, Vector3 position, Vector3 scale)
    {
        bar.Transform.Position = position;
        bar.Transform.LocalScale = scale;
    }
}
