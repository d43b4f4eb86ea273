using System.Globalization;
using System.Numerics;
using System.Text;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Shows, for the site under the pointer or the one selected by keys, what a click would do: the next
/// truck's route as a line on the road and a small panel near the site. Only reads the game.
/// </summary>
public sealed class ForecastView : Component, IInterfaceTicking
{
    private const float RayLength = 500f;
    private const float LineWidth = 0.14f;
    private const float LineHeight = 0.06f;

    // Between the panel and the site it describes, in interface units.
    private const float Gap = 10f;

    /// <summary>The panel near the site, its text, and the parent of the route's bars.</summary>
    public UIRect panel = null!;
    public TextLabel text = null!;
    public SceneObject routeRoot = null!;
    public Material lineMaterial = null!;

    /// <summary>A site chosen with keys or the gamepad, shown instead of the one under the pointer.</summary>
    public SiteSelection? selection;

    /// <summary>The HUD, whose boxes the panel keeps clear of.</summary>
    public SceneObject? hud;

    [NotStored]
    private readonly BoardObstacles obstacles = new();

    [NotStored]
    private readonly List<GameCommand> waiting = new();

    [NotStored]
    private readonly Forecaster forecaster = new();

    [NotStored]
    private readonly SendForecast forecast = new();

    [NotStored]
    private readonly List<SceneObject> bars = new();

    [NotStored]
    private ShownKey shownKey;

    [NotStored]
    private List<Vector3>? shownRoute;

    /// <summary>The forecast last shown, or null when nothing is shown.</summary>
    public SendForecast? Current { get; private set; }

    /// <summary>Step length the times are worked out for: the frame's while the game runs, 1/60 s while paused.</summary>
    public static float StepLength => Clock.DeltaTime > 0f ? Clock.DeltaTime : 1f / 60f;

    public void InterfaceTick()
    {
        // A window shown (settings, help, an end window, the title) has the screen; the forecast waits. A replay
        // takes no click, so there is none to forecast.
        var human = selection?.focus?.Scope == null && World.Service<GameSession>() is not { Replaying: true } ? FindHuman() : null;
        var site = human != null ? Target() : null;
        if (human == null || site == null)
        {
            Hide();
            return;
        }

        var session = World.Service<GameSession>();
        if (session != null)
        {
            session.WaitingTaps(waiting);
            forecaster.Compute(human, site, waiting, StepLength, forecast);
        }
        else
        {
            forecaster.Compute(human, site, StepLength, forecast);
        }

        Current = forecast;
        ShowRoute(forecast.route);
        ShowPanel(site);
    }

    /// <summary>The player of this machine's seat: the human, unless several people share the board.</summary>
    private static Player? FindHuman()
    {
        var level = Level.Instance;
        if (!level.IsAlive() || level.finished || !level.Owner.ActiveInHierarchy)
        {
            return null;
        }

        int seat = World.Service<GameSession>()?.Seat ?? 0;
        var players = level.players;
        for (int i = 0; i < players.Length; i++)
        {
            if (players[i].playerId == seat)
            {
                return players[i];
            }
        }

        return null;
    }

    private Site? Target()
    {
        // A selection left from the level before is not one of this board's sites.
        if (selection != null && selection.Selected.IsAlive() && Array.IndexOf(Level.Instance.sites, selection.Selected) >= 0)
        {
            return selection.Selected;
        }

        var camera = Camera.Main;
        if (camera == null || PointerOverUI.IsPointerOverUIElement())
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(Pointer.Position);
        if (!Physics.Raycast(ray, out var hit, RayLength, Layers.DefaultRaycastMask))
        {
            return null;
        }

        var site = hit.Object.GetComponent<Site>();
        return site != null && hit.Object.GetComponent<Player>() == null ? site : null;
    }

    private void Hide()
    {
        Current = null;
        ShowRoute(null);
        if (panel.Owner.ActiveSelf)
        {
            panel.Owner.SetActive(false);
        }
    }

    private void ShowRoute(List<Vector3>? route)
    {
        if (route == shownRoute)
        {
            return;
        }

        shownRoute = route;
        int count = route == null ? 0 : route.Count - 1;
        while (bars.Count < count)
        {
            var bar = new SceneObject("Route " + bars.Count, routeRoot);
            bar.AddComponent<MeshHolder>().Mesh = SymbolMeshes.Bar;
            bar.AddComponent<MeshRenderer>().SharedMaterial = lineMaterial;
            bars.Add(bar);
        }

        for (int i = 0; i < bars.Count; i++)
        {
            bool used = i < count;
            bars[i].SetActive(used);
            if (used)
            {
                Place(bars[i].Transform, route![i], route[i + 1]);
            }
        }
    }

    /// <summary>A bar from one cell centre to the next, a little longer so that corners join.</summary>
    private static void Place(Transform bar, Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        bar.Position = (from + to) * 0.5f;
        bar.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z));
        bar.LocalScale = new Vector3(LineWidth, LineHeight, length + LineWidth);
    }

    private void ShowPanel(Site site)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        if (!panel.Owner.ActiveSelf)
        {
            panel.Owner.SetActive(true);
        }

        var key = Key();
        if (key != shownKey)
        {
            shownKey = key;
            text.Text = Describe(forecast);
            int lines = 1;
            foreach (char c in text.Text)
            {
                lines += c == '\n' ? 1 : 0;
            }

            panel.SizeDelta = new Vector2(panel.SizeDelta.X, 18f + lines * 27f);
        }

        // Beside the site as drawn, in free space: no site, label, HUD box or the route itself beneath it.
        obstacles.Gather(camera, Level.Instance, hud);

        obstacles.AddRoute(camera, forecast.route);
        float scale = panel.ScaleFactor;
        var place = obstacles.Place(panel.SizeDelta * scale, BoardObstacles.SiteOnScreen(camera, site), Gap * scale);
        panel.AnchoredPosition = new Vector2(place.Center.X / scale, place.Y / scale);
    }

    /// <summary>What the panel shows, rounded as shown, so the text is rebuilt only when it changes.</summary>
    private ShownKey Key() => new(
        forecast.target, forecast.trucks, forecast.idleTrucks, Tenths(forecast.firstArrival), Tenths(forecast.lastArrival),
        forecast.ownerId, forecast.rivalId, Tenths(forecast.rivalArrival), forecast.turnsBack, forecast.waitingOrders, forecast.raid, forecast.inside);

    private static int Tenths(float seconds) => float.IsInfinity(seconds) ? -1 : (int)MathF.Round(seconds * 10f);

    /// <summary>The panel's lines: trucks sent, arrival, whose site, how a raid would go, and a rival that gets there first.</summary>
    public static string Describe(SendForecast f)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var target = f.target!;
        if (f.trucks > 0)
        {
            sb.Append("Sends ").Append(f.trucks).Append(f.trucks == 1 ? " truck" : " trucks");
        }
        else if (f.idleTrucks == 0)
        {
            sb.Append("No idle truck");
        }
        else
        {
            sb.Append("Needs ").Append(target.minTrucks).Append(" idle trucks, ").Append(f.idleTrucks).Append(" ready");
        }

        if (f.waitingOrders > 0)
        {
            sb.Append(" (after ").Append(f.waitingOrders).Append(f.waitingOrders == 1 ? " waiting order)" : " waiting orders)");
        }

        if (f.trucks > 0 && !float.IsInfinity(f.firstArrival))
        {
            sb.Append('\n');
            sb.Append(f.turnsBack ? "At the door in " : "Arrive in ").Append(Seconds(f.firstArrival, inv));
            if (f.lastArrival > f.firstArrival + 0.05f)
            {
                sb.Append(" \u2013 ").Append(Seconds(f.lastArrival, inv));
            }
        }

        sb.Append('\n');
        if (f.ownerId == -1)
        {
            sb.Append("Unowned site");
        }
        else
        {
            sb.Append(PlayerSymbols.Glyph(f.ownerId)).Append(' ').Append(f.ownerId == (World.Service<GameSession>()?.Seat ?? 0) ? "Your site" : PlayerSymbols.Name(f.ownerId) + "'s site");
        }

        if (f.turnsBack && f.trucks > 0)
        {
            sb.Append(": trucks turn back");
        }

        if (f.raid && f.trucks > 0)
        {
            sb.Append('\n');
            if (f.Taking > 0)
            {
                if (f.Lost > 0)
                {
                    sb.Append("You would lose ").Append(f.Lost).Append(" and take it with ").Append(f.Taking);
                }
                else
                {
                    sb.Append("You take it");
                }
            }
            else
            {
                sb.Append("You would lose ").Append(f.Lost).Append(", ").Append(PlayerSymbols.Name(f.ownerId))
                    .Append(" keeps it with ").Append(f.inside - f.Lost);
            }
        }

        if (f.RivalFirst)
        {
            sb.Append('\n').Append(PlayerSymbols.Glyph(f.rivalId)).Append(' ').Append(PlayerSymbols.Name(f.rivalId))
                .Append(" gets there first (").Append(Seconds(f.rivalArrival, inv)).Append(')');
        }

        return sb.ToString();
    }

    private static string Seconds(float value, IFormatProvider inv) => value.ToString("0.0", inv) + " s";

    private readonly record struct ShownKey(Site? Target, int Trucks, int Idle, int First, int Last, int Owner, int Rival, int RivalAt, bool TurnsBack, int Waiting, bool Raid, int Inside);
}
