namespace Stage;

/// <summary>
/// Text shown in the world (at its object's position, facing the camera's screen) or, on an object with a
/// <see cref="UIRect"/>, inside that rectangle. Rich-text size tags are parsed once per text change.
/// </summary>
public sealed class TextLabel : Component
{
    private string text = string.Empty;
    private float fontSize = 28f;

    [NotStored]
    private List<TextRun>? runs;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
            {
                return;
            }

            text = value;
            runs = null;
            Version++;
        }
    }

    /// <summary>Pixels on screen (screen labels) or pixels at a 720-pixel-high screen (world labels).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value != fontSize)
            {
                // Absolute size tags are relative to the font size.
                fontSize = value;
                runs = null;
                Version++;
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public int Version { get; private set; }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null)
            {
                runs = new List<TextRun>();
                RichText.Parse(text, runs, FontSize);
            }

            return runs;
        }
    }
}
