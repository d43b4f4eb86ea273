using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Sends trucks where the user taps.</summary>
public class PlayerHuman : Player, ITicking
{
    private const float TapDistance = 500f;

    public Site? selectedSite;

    public void Tick()
    {
        UpdateTrucksCountLabel();
        TapAtPointer();
    }

    /// <summary>A press of the pointer this frame on a site (not on the interface, not on a base) taps it.</summary>
    public void TapAtPointer()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Pointer.Position);
        DebugDraw.Ray(ray.Origin, ray.Direction * TapDistance, Color.Magenta);
        if (!Pointer.Pressed)
        {
            return;
        }

        // A press on a button or window belongs to the interface, not to the board beneath it, even when the
        // button it pressed put its screen away.
        if (UIEventSystem.PressOnInterface || PointerOverUI.IsPointerOverUIElement())
        {
            return;
        }

        if (!Physics.Raycast(ray, out var hit, TapDistance, Layers.DefaultRaycastMask))
        {
            return;
        }

        var site = hit.Object.GetComponent<Site>();
        if (site == null || hit.Object.GetComponent<Player>() != null)
        {
            return;
        }

        ClickSite(site);
    }

    /// <summary>
    /// A tap on a site, from the pointer, a key or a gamepad. Through the session it becomes a command, so
    /// a replay can make it again; bases are not targets.
    /// </summary>
    public void ClickSite(Site site)
    {
        if (site.GetComponent<Player>() != null)
        {
            return;
        }

        var session = World.Service<GameSession>();
        if (session != null)
        {
            session.Submit(CommandKind.Tap, site.x, site.z);
            return;
        }

        Tap(site);
    }

    public override void Tap(Site site)
    {
        selectedSite = site;
        base.Tap(site);
    }
}
