using System.Numerics;
using System.Text;
using Stage;

/// <summary>
/// What a game together tells the window: who left a seat to its computer, who came back, who paused, whether
/// the game waits for someone. Lines written here also go on to <see cref="Through"/> (standard error).
/// </summary>
public sealed class TogetherNotices : TextWriter
{
    /// <summary>How many interface frames a notice stays: about eight seconds.</summary>
    public const int ShownFrames = 480;

    private readonly List<(string Text, int Until)> lines = new();
    private readonly StringBuilder partial = new();
    private int frame;

    public TogetherNotices(TextWriter through)
    {
        Through = through;
    }

    public TextWriter Through { get; }

    /// <summary>What stays on screen while it holds (waiting for players, paused by someone), or null.</summary>
    public string? Status { get; set; }

    /// <summary>The last line told, as shown.</summary>
    public string? Last { get; private set; }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            Add(partial.ToString());
            partial.Clear();
        }
        else if (value != '\r')
        {
            partial.Append(value);
        }
    }

    public override void WriteLine(string? value)
    {
        Add(value ?? string.Empty);
    }

    /// <summary>The lines to show now, newest last; called once an interface frame.</summary>
    public string Shown()
    {
        frame++;
        lines.RemoveAll(l => l.Until < frame);
        var text = new StringBuilder();
        foreach (var (line, _) in lines.TakeLast(3))
        {
            text.Append(line).Append('\n');
        }

        if (Status != null)
        {
            text.Append(Status);
        }

        return text.ToString().TrimEnd('\n');
    }

    private void Add(string line)
    {
        Through.WriteLine(line);
        const string prefix = "Gravelhold: ";
        Last = line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line;
        lines.Add((Last, frame + ShownFrames));
    }
}

/// <summary>The band over the board that shows a game together's notices to everyone at the table.</summary>
public sealed class TogetherBanner : Component, IInterfaceTicking
{
    public const string ObjectName = "TogetherBanner";

    public TextLabel label = null!;
    public SceneObject band = null!;

    [NotStored]
    public TogetherNotices? notices;

    public void InterfaceTick()
    {
        var text = notices?.Shown() ?? string.Empty;
        if (label.Text != text)
        {
            label.Text = text;
        }

        if (band.ActiveSelf != text.Length > 0)
        {
            band.SetActive(text.Length > 0);
        }
    }

    /// <summary>Puts the band under the HUD's level name, over everything else of the interface.</summary>
    public static void Add(TogetherNotices notices)
    {
        var canvas = World.FindFirst<UICanvas>(includeInactive: true);
        if (canvas == null)
        {
            return;
        }

        var holder = UiKit.Fill(canvas.Owner, ObjectName);
        var band = UiKit.Rect(holder, "Band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(760, 110));
        UiKit.Image(band, UiKit.PanelColor.WithAlpha(0.85f), 12f, raycastTarget: false);
        var banner = holder.AddComponent<TogetherBanner>();
        banner.band = band;
        banner.label = UiKit.Label(band, string.Empty, 18f, UiKit.TextColor);
        banner.notices = notices;
        band.SetActive(false);
    }
}
