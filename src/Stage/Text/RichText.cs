/*
 * Splits text into runs in one pass, gathering characters in a builder and flushing them when a
 * size tag or line break ends a stretch of equal style. A stack holds the nested scales, and a
 * flag marks the run that opens a new line. Plain joins the same runs again without their sizes.
 */
namespace Stage;

/// <summary>
/// Parses the rich text that labels show: size tags (&lt;size=150%&gt;, &lt;size=1.5em&gt;, &lt;size=24&gt;
/// relative to a base size) nest, and line breaks start new lines. Other tags are shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float baseSize = 1f)
    {
        var runs = new List<TextRun>();
        Parse(text, runs, baseSize);
        return runs;
    }

    public static void Parse(string? text, List<TextRun> runs, float baseSize = 1f)
    {
        // The caller's list is emptied first, so it can be reused; null or empty text leaves it
        // empty.
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var sizes = new Stack<float>();
        sizes.Push(1f);
        var current = new System.Text.StringBuilder();
        bool newLine = false;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                // Set after the flush, so it belongs to the next run: "a\n\nb" gives "a", an empty
                // run and "b", the last two starting lines.
                newLine = true;
                i++;
                continue;
            }

            if (ch == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TryParseSize(tag[5..], baseSize, out float scale))
                    {
                        // Flushing before the push keeps earlier text at its old size:
                        // "a<size=50%>b</size>c" gives scales 1, 0.5 and 1.
                        Flush();
                        sizes.Push(scale);
                        i = close + 1;
                        continue;
                    }

                    if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        // The bottom entry stays, so a stray closing tag is swallowed without
                        // effect.
                        if (sizes.Count > 1)
                        {
                            sizes.Pop();
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            current.Append(ch);
            i++;
        }

        Flush();

        void Flush()
        {
            // An empty run is kept only when it carries a line break, which preserves blank lines.
            if (current.Length == 0 && !newLine)
            {
                return;
            }

            runs.Add(new TextRun(current.ToString(), sizes.Peek(), newLine));
            current.Clear();
            newLine = false;
        }
    }

    /// <summary>The text without tags.</summary>
    public static string Plain(string? text)
    {
        var runs = Parse(text ?? string.Empty);
        var sb = new System.Text.StringBuilder();
        foreach (var run in runs)
        {
            if (run.NewLine)
            {
                sb.Append('\n');
            }

            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static bool TryParseSize(string value, float baseSize, out float scale) =>
        RichTextReader.TryParseSize(value, baseSize, out scale);
}
