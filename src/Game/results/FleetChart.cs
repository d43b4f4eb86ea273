using System.Globalization;
using System.Numerics;
using Stage;

/// <summary>
/// The end window's chart of every fleet through the level, a line per player in its board colour with its
/// shape at the line's end, a mark where the lead between the player and the strongest rival last changed,
/// and under the contest rule each player's fights won and lost beneath.
/// </summary>
public sealed class FleetChart : Component
{
    /// <summary>Height the chart takes on an end window, its line beneath included.</summary>
    public const float Height = 132f;

    public const float Width = 560f;

    public const float PlotHeight = 100f;
    public const float PlotWidth = Width - 40f;
    private const float Thickness = 3f;
    private const int MostColumns = 132;

    public UIRect? plot;
    public TextLabel? fights;

    /// <summary>The thin upright line where the game turned.</summary>
    public UIRect? turn;

    [NotStored]
    private readonly List<SceneObject> segments = new();

    [NotStored]
    private readonly List<SceneObject> glyphs = new();

    [NotStored]
    private int usedSegments;

    [NotStored]
    private int usedGlyphs;

    // The fleets at the plot's bottom and top edges.
    [NotStored]
    private int floor;

    [NotStored]
    private int top = 1;

    /// <summary>Where the lead last changed hands, as a step of the level, or -1 when it never did.</summary>
    public int TurnStep { get; private set; } = -1;

    /// <summary>The fleets drawn, per player id: one value per column, the last the fleet at the end.</summary>
    public Dictionary<int, int[]> Drawn { get; } = new();

    /// <summary>Draws the level just finished as <paramref name="history"/> read it.</summary>
    public void Draw(FleetHistory history, Level level, int seat)
    {
        usedSegments = 0;
        usedGlyphs = 0;
        Drawn.Clear();
        TurnStep = -1;
        int steps = history.Steps;
        var ids = history.PlayerIds;
        if (plot != null && steps > 0)
        {
            // From a little under the smallest fleet, so the lines spread over the plot and their crossing shows.
            int least = int.MaxValue;
            int most = 0;
            for (int i = 0; i < ids.Count; i++)
            {
                for (int s = 0; s < steps; s++)
                {
                    least = Math.Min(least, history.Fleet(i, s));
                    most = Math.Max(most, history.Fleet(i, s));
                }

                least = Math.Min(least, Now(level, ids[i]));
                most = Math.Max(most, Now(level, ids[i]));
            }

            floor = Math.Max(0, least - 1);
            top = Math.Max(most, floor + 1);

            TurnStep = Turn(history, seat);
            if (turn != null && TurnStep >= 0)
            {
                turn.AnchoredPosition = new Vector2(X(TurnStep, steps) - 1f, 0f);
            }

            // The player's own line last, so it reads on top where fleets are level.
            foreach (int index in Enumerable.Range(0, ids.Count).OrderBy(i => ids[i] == seat ? 1 : 0).ThenBy(i => ids[i]))
            {
                Line(history, index, steps, Now(level, ids[index]));
            }
        }

        Hide(segments, usedSegments);
        Hide(glyphs, usedGlyphs);
        turn?.Owner.SetActive(TurnStep >= 0);

        if (fights != null)
        {
            fights.Text = level.contest ? FightsLine(level, seat) : "Fleets through the level";
        }
    }

    /// <summary>"Fights won\u2013lost: You 3\u20132 \u00B7 Orange 1\u20134", in player order.</summary>
    public static string FightsLine(Level level, int seat) =>
        "Fights won\u2013lost: " + string.Join(" \u00B7 ", level.players.OrderBy(p => p.playerId).Select(p =>
            (p.playerId == seat ? "You" : PlayerSymbols.Name(p.playerId)) + " "
            + p.fightsWon.ToString(CultureInfo.InvariantCulture) + "\u2013" + p.fightsLost.ToString(CultureInfo.InvariantCulture)));

    // The last step at which the player and the rival ending strongest swapped the lead.
    private static int Turn(FleetHistory history, int seat)
    {
        var ids = history.PlayerIds;
        int last = history.Steps - 1;
        int ours = -1;
        int rival = -1;
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == seat)
            {
                ours = i;
            }
            else if (rival < 0 || history.Fleet(i, last) > history.Fleet(rival, last))
            {
                rival = i;
            }
        }

        if (ours < 0 || rival < 0)
        {
            return -1;
        }

        int turn = -1;
        int leader = 0;
        for (int s = 0; s <= last; s++)
        {
            int now = Math.Sign(history.Fleet(ours, s) - history.Fleet(rival, s));
            if (now != 0 && leader != 0 && now != leader)
            {
                turn = s;
            }

            leader = now != 0 ? now : leader;
        }

        return turn;
    }

    // A stepped line: a flat run while the fleet holds, a riser where it changes.
    // The level may end inside a step before the history reads it: the last column is the fleet as it ended.
    private static int Now(Level level, int id) => level.players.FirstOrDefault(p => p.playerId == id)?.allTrucks.Count ?? 0;

    private void Line(FleetHistory history, int index, int steps, int end)
    {
        int id = history.PlayerIds[index];
        int columns = Math.Min(steps, MostColumns);
        var values = new int[columns];
        for (int c = 0; c < columns; c++)
        {
            values[c] = history.Fleet(index, (int)((long)(c + 1) * steps / columns) - 1);
        }

        values[^1] = end;
        Drawn[id] = values;
        float columnWidth = PlotWidth / columns;
        int start = 0;
        for (int c = 1; c <= columns; c++)
        {
            if (c < columns && values[c] == values[start])
            {
                continue;
            }

            float y = Y(values[start]);
            Mark(new Vector2(start * columnWidth, y), new Vector2((c - start) * columnWidth + Thickness * 0.5f, Thickness), id);
            if (c < columns)
            {
                float to = Y(values[c]);
                Mark(new Vector2(c * columnWidth, Math.Min(y, to)), new Vector2(Thickness, Math.Abs(to - y) + Thickness), id);
            }

            start = c;
        }

        var glyph = Next(glyphs, usedGlyphs++, true);
        Place(glyph, new Vector2(PlotWidth + 6f, Y(values[^1]) - 10f), new Vector2(24f, 24f), id);
        glyph.GetComponent<TextLabel>()!.Text = PlayerSymbols.Glyph(id);
    }

    private static float X(int step, int steps) => PlotWidth * (step + 1) / steps;

    private float Y(int fleet) => (PlotHeight - Thickness) * (fleet - floor) / (top - floor);

    private void Mark(Vector2 at, Vector2 size, int playerId) => Place(Next(segments, usedSegments++, false), at, size, playerId);

    // The pool's next object: a plain rect, or a player's shape. The first time a chart needs more, the pool is made
    // whole (two marks a column for every player the board can hold), so it never grows level after level.
    private SceneObject Next(List<SceneObject> pool, int index, bool glyph)
    {
        int bound = glyph ? Palette.MaxPlayers : Palette.MaxPlayers * (2 * MostColumns + 2);
        while (pool.Count <= Math.Max(index, index < bound ? bound - 1 : index))
        {
            var created = UiKit.Rect(plot!.Owner, (glyph ? "Shape" : "Segment") + pool.Count, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            if (glyph)
            {
                UiKit.Label(created, string.Empty, 18f, UiKit.TextColor, bold: true);
            }
            else
            {
                UiKit.Image(created, UiKit.TextColor, raycastTarget: false);
            }

            created.AddComponent<PlayerColourTag>();
            created.SetActive(false);
            pool.Add(created);
        }

        return pool[index];
    }

    // From the plot's bottom-left corner, in the player's colour.
    private static void Place(SceneObject mark, Vector2 at, Vector2 size, int playerId)
    {
        mark.SetActive(true);
        var rect = mark.GetComponent<UIRect>()!;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var tag = mark.GetComponent<PlayerColourTag>()!;
        tag.playerId = playerId;
        tag.Repaint();
    }

    private static void Hide(List<SceneObject> pool, int from)
    {
        for (int i = from; i < pool.Count; i++)
        {
            pool[i].SetActive(false);
        }
    }
}
