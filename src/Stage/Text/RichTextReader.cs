/*
 * Scans a span from a remembered position and hands out one slice per call to Next, until that
 * returns false. Emit decides whether the stretch before a tag or line break counts as a run,
 * while Push and the depth counter track open size tags in the caller's span. Position, depth and
 * the pending line break carry over between calls, so one reader must be advanced in place; a copy
 * would move on separately yet share the size span.
 */
using System.Globalization;

namespace Stage;

/// <summary>
/// Walks rich text run by run without allocating, for renderers that lay text out every frame. Reads
/// the same grammar as <see cref="RichText.Parse(string?, List{TextRun}, float)"/>: nesting size tags and
/// line breaks; other tags are text. A run is a slice of the source text.
/// </summary>
public ref struct RichTextReader
{
    private readonly ReadOnlySpan<char> text;
    private readonly Span<float> sizes;
    private readonly float baseSize;
    /// <summary>
    /// Counts open tags even beyond the room in sizes, so that closing tags still match up.
    /// </summary>
    private int depth;
    private int position;
    private bool newLine;

    /// <param name="sizeStack">Room for nested sizes; deeper nesting keeps the innermost size that fit.</param>
    public RichTextReader(ReadOnlySpan<char> text, Span<float> sizeStack, float baseSize = 1f)
    {
        this.text = text;
        sizes = sizeStack;
        this.baseSize = baseSize;
        depth = 0;
        position = 0;
        newLine = false;
        if (sizes.Length > 0)
        {
            sizes[0] = 1f;
        }
    }

    /// <summary>
    /// With room for 2 and three nested tags, depth 3 reads index 1, the outermost tag's size.
    /// </summary>
    private readonly float Scale => sizes.Length > 0 ? sizes[Math.Min(depth, sizes.Length - 1)] : 1f;

    public bool Next(out ReadOnlySpan<char> run, out float sizeScale, out bool startsLine)
    {
        int start = position;
        while (position < text.Length)
        {
            char ch = text[position];
            if (ch == '\n')
            {
                bool had = Emit(start, position, out run, out sizeScale, out startsLine);
                position++;
                // Set after Emit, which reports and clears the flag for the run just ended.
                newLine = true;
                if (had)
                {
                    return true;
                }

                // Nothing was emitted, so the next run starts past the break and the scan goes on.
                start = position;
                continue;
            }

            if (ch == '<')
            {
                // The index is relative to position: in "<size=2>" it is 7, so the tag is 6
                // characters long.
                int close = text[position..].IndexOf('>');
                if (close > 0)
                {
                    var tag = text.Slice(position + 1, close - 1).Trim();
                    float scale = 1f;
                    bool open = tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TryParseSize(tag[5..], baseSize, out scale);
                    bool end = !open && tag.Equals("/size", StringComparison.OrdinalIgnoreCase);
                    if (open || end)
                    {
                        // Emitted before the depth changes, so the run keeps the scale it was
                        // written under.
                        bool had = Emit(start, position, out run, out sizeScale, out startsLine);
                        position += close + 1;
                        if (open)
                        {
                            Push(scale);
                        }
                        else if (depth > 0)
                        {
                            depth--;
                        }

                        if (had)
                        {
                            return true;
                        }

                        start = position;
                        continue;
                    }
                }
            }

            position++;
        }

        // The rest of the text is the last run; once it is used up, further calls return false.
        return Emit(start, position, out run, out sizeScale, out startsLine);
    }

    private bool Emit(int start, int end, out ReadOnlySpan<char> run, out float sizeScale, out bool startsLine)
    {
        run = text[start..end];
        sizeScale = Scale;
        startsLine = newLine;
        if (run.Length == 0 && !newLine)
        {
            return false;
        }

        newLine = false;
        return true;
    }

    private void Push(float scale)
    {
        depth++;
        if (depth < sizes.Length)
        {
            sizes[depth] = scale;
        }
    }

    /// <summary>A size tag's value: a percentage, an em factor, or an absolute size relative to the base size.</summary>
    internal static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float scale)
    {
        // Quotes around the value are accepted as well.
        value = value.Trim().Trim('"');
        var inv = CultureInfo.InvariantCulture;
        // "150%" gives 1.5, as does "1.5em" below. The invariant culture keeps the point as
        // decimal separator everywhere.
        if (value.EndsWith("%") && float.TryParse(value[..^1], NumberStyles.Float, inv, out float percent))
        {
            scale = percent / 100f;
            return true;
        }

        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase) && float.TryParse(value[..^2], NumberStyles.Float, inv, out float em))
        {
            scale = em;
            return true;
        }

        // Size 24 on base 16 gives 1.5. A base of zero or less fails, and the tag then shows as
        // text.
        if (float.TryParse(value, NumberStyles.Float, inv, out float absolute) && baseSize > 0f)
        {
            scale = absolute / baseSize;
            return true;
        }

        scale = 1f;
        return false;
    }
}
