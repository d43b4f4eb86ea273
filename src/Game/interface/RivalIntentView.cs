using System.Numerics;
using System.Text;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// What each rival is doing: its personality and its current intent, read from the mind it plans with.
/// Pointing at a rival's counter shows that rival; the rivals' key shows them all until pressed again.
/// </summary>
public sealed class RivalIntentView : Component, IInterfaceTicking
{
    private const float Gap = 10f;
    private const float LineHeight = 27f;

    public UIRect panel = null!;
    public TextLabel text = null!;

    /// <summary>The HUD's counter column, whose rows are named "Counter" and the player id.</summary>
    public UIRect counters = null!;

    /// <summary>The HUD, whose boxes the panel keeps clear of.</summary>
    public SceneObject? hud;

    /// <summary>Its window focus says whether a window has the screen.</summary>
    public SiteSelection? selection;

    /// <summary>The forecast, which places itself first; this panel keeps clear of it.</summary>
    public ForecastView? forecast;

    [NotStored]
    private readonly BoardObstacles obstacles = new();

    [NotStored]
    private readonly List<PlayerAI> shown = new();

    [NotStored]
    private readonly List<string> shownWords = new();

    [NotStored]
    private readonly StringBuilder builder = new();

    [NotStored]
    private readonly UIRect?[] rows = new UIRect?[Palette.MaxPlayers];

    /// <summary>Every rival is shown, until the key is pressed again.</summary>
    public bool Pinned { get; set; }

    /// <summary>The rival under the pointer, if any.</summary>
    public PlayerAI? Hovered { get; private set; }

    public void InterfaceTick()
    {
        if (NavigationInput.WasPressed(NavigationAction.RivalIntents))
        {
            Pinned = !Pinned;
        }

        var level = Level.Instance;
        bool windowOpen = selection?.focus?.Scope != null;
        if (windowOpen || !level.IsAlive() || level.finished || !level.Owner.ActiveInHierarchy)
        {
            Hovered = null;
            Hide();
            return;
        }

        Hovered = RivalUnderPointer(level);
        Collect(level);
        if (shown.Count == 0)
        {
            Hide();
            return;
        }

        if (!panel.Owner.ActiveSelf)
        {
            panel.Owner.SetActive(true);
        }

        if (Changed())
        {
            text.Text = Describe();
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, 18f + shown.Count * LineHeight);
        }

        Place(level);
    }

    /// <summary>One rival's line: its shape, its name in the current look, its personality and what it is doing.</summary>
    public static string Line(PlayerAI rival) =>
        PlayerSymbols.Glyph(rival.playerId) + " " + PlayerSymbols.Name(rival.playerId) + " \u00B7 " + RivalStyles.Title(rival.Mind == null ? RivalStyle.Random : rival.style) + ": " + rival.Intent;

    private PlayerAI? RivalUnderPointer(Level level)
    {
        var pointer = Pointer.Position;
        var players = level.players;
        for (int i = 0; i < players.Length; i++)
        {
            if (players[i] is PlayerAI rival && Row(rival.playerId) is { } row && row.Owner.ActiveInHierarchy && row.GetScreenRect().Contains(pointer))
            {
                return rival;
            }
        }

        return null;
    }

    private UIRect? Row(int playerId)
    {
        if (playerId < 0 || playerId >= rows.Length)
        {
            return null;
        }

        // PERF: found once, so that pointing allocates no names.
        rows[playerId] ??= counters.Owner.FindChild("Counter" + playerId)?.GetComponent<UIRect>();
        return rows[playerId];
    }

    private void Collect(Level level)
    {
        shown.Clear();
        if (Hovered != null)
        {
            shown.Add(Hovered);
            return;
        }

        if (!Pinned)
        {
            return;
        }

        var players = level.players;
        for (int i = 0; i < players.Length; i++)
        {
            if (players[i] is PlayerAI rival)
            {
                shown.Add(rival);
            }
        }

        // In the counters' order, whatever order the map lists the bases in.
        shown.Sort(static (a, b) => a.playerId.CompareTo(b.playerId));
    }

    /// <summary>The intents are made once, so comparing them by reference finds a change without building text.</summary>
    private bool Changed()
    {
        bool changed = shownWords.Count != shown.Count * 2;
        if (changed)
        {
            shownWords.Clear();
            for (int i = 0; i < shown.Count * 2; i++)
            {
                shownWords.Add(string.Empty);
            }
        }

        for (int i = 0; i < shown.Count; i++)
        {
            var name = PlayerSymbols.Name(shown[i].playerId);
            var intent = shown[i].Intent;
            if (!ReferenceEquals(shownWords[2 * i], intent) || shownWords[2 * i + 1] != name)
            {
                shownWords[2 * i] = intent;
                shownWords[2 * i + 1] = name;
                changed = true;
            }
        }

        return changed;
    }

    private string Describe()
    {
        builder.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            builder.Append(i == 0 ? string.Empty : "\n").Append(Line(shown[i]));
        }

        return builder.ToString();
    }

    private void Place(Level level)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        obstacles.Gather(camera, level, hud);

        if (forecast != null && forecast.panel.Owner.ActiveInHierarchy)
        {
            obstacles.Kept.Add(forecast.panel.GetScreenRect());
        }

        var target = Hovered != null && Row(Hovered.playerId) is { } row ? row.GetScreenRect() : counters.GetScreenRect();
        float scale = panel.ScaleFactor;
        var place = obstacles.Place(panel.SizeDelta * scale, target, Gap * scale);
        panel.AnchoredPosition = new Vector2(place.Center.X / scale, place.Y / scale);
    }

    private void Hide()
    {
        if (panel.Owner.ActiveSelf)
        {
            panel.Owner.SetActive(false);
        }
    }

    /// <summary>The panel under the interface root, shown with a level, over the HUD's column of counters.</summary>
    public static RivalIntentView Add(SceneObject uiRoot, SceneObject hud, SiteSelection? selection)
    {
        var holder = UiKit.Fill(uiRoot, "RivalIntents");
        holder.AddComponent<Window>().showAtEvents = new[] { EventsIds.NewLevelStart };
        var panelObject = UiKit.Rect(holder, "RivalIntentPanel", Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480, 45));
        UiKit.Image(panelObject, UiKit.PanelColor.WithAlpha(0.92f), 12f, raycastTarget: false);
        var textObject = UiKit.Fill(panelObject, "Text");
        // Inside the rounded corners: the first glyph, a rival's shape, would touch the edge.
        textObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(-28f, 0f);
        var text = UiKit.Label(textObject, string.Empty, 20f, UiKit.TextColor, alignment: TextAlignment.Left);
        panelObject.SetActive(false);

        var view = holder.AddComponent<RivalIntentView>();
        view.panel = panelObject.GetComponent<UIRect>()!;
        view.text = text;
        view.hud = hud;
        view.selection = selection;
        view.forecast = uiRoot.GetComponentInChildren<ForecastView>(includeInactive: true);
        view.counters = hud.FindChild("Counters")!.GetComponent<UIRect>()!;
        return view;
    }
}
