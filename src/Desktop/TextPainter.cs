using System.Numerics;
using System.Text;
using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Draws labels with a TTF font (regular and bold, each at two raster sizes), honouring the rich-text
/// size runs. Text is handed to the native side as cached UTF-8 so drawing allocates nothing per frame.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    private const float Spacing = 0f;
    private const int CacheLimit = 4096;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
    };

    private readonly Dictionary<string, byte[]> utf8 = new();
    private readonly FontPair regular;
    private readonly FontPair bold;
    private readonly bool ownsFonts;

    public TextPainter(float dpiScale)
    {
        string? regularPath = FirstExisting(RegularCandidates);
        string? boldPath = FirstExisting(BoldCandidates) ?? regularPath;
        if (regularPath == null)
        {
            Log.Info("No TrueType font found; using the built-in font.");
            var builtIn = Raylib.GetFontDefault();
            regular = new FontPair(builtIn, builtIn);
            bold = regular;
            return;
        }

        ownsFonts = true;
        int small = (int)MathF.Ceiling(32 * dpiScale);
        int large = (int)MathF.Ceiling(96 * dpiScale);
        regular = new FontPair(Load(regularPath, small), Load(regularPath, large));
        bold = new FontPair(Load(boldPath!, small), Load(boldPath!, large));
    }

    public bool UsesTrueType => ownsFonts;

    /// <summary>The size of the label's text at a base pixel size.</summary>
    public Vector2 Measure(TextLabel label, float basePixels)
    {
        var runs = label.Runs;
        float width = 0f;
        float height = 0f;
        float lineWidth = 0f;
        float lineHeight = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.NewLine && i > 0)
            {
                width = MathF.Max(width, lineWidth);
                height += LineHeight(lineHeight, basePixels);
                lineWidth = 0f;
                lineHeight = 0f;
            }

            float size = basePixels * run.SizeScale;
            lineWidth += MeasureRun(run.Text, size, label.Bold);
            lineHeight = MathF.Max(lineHeight, size);
        }

        width = MathF.Max(width, lineWidth);
        height += LineHeight(lineHeight, basePixels);
        return new Vector2(width, height);
    }

    /// <summary>Draws a label centred vertically on <paramref name="anchor"/> (top-left window pixels), aligned horizontally by its alignment.</summary>
    public void Draw(TextLabel label, Vector2 anchor, float basePixels, Stage.Color tint)
    {
        var runs = label.Runs;
        if (runs.Count == 0 || basePixels < 1f)
        {
            return;
        }

        var total = Measure(label, basePixels);
        float y = anchor.Y - total.Y * 0.5f;
        int lineStart = 0;
        while (lineStart < runs.Count)
        {
            int lineEnd = lineStart + 1;
            while (lineEnd < runs.Count && !runs[lineEnd].NewLine)
            {
                lineEnd++;
            }

            float lineWidth = 0f;
            float lineHeight = 0f;
            for (int i = lineStart; i < lineEnd; i++)
            {
                float size = basePixels * runs[i].SizeScale;
                lineWidth += MeasureRun(runs[i].Text, size, label.Bold);
                lineHeight = MathF.Max(lineHeight, size);
            }

            lineHeight = LineHeight(lineHeight, basePixels);
            float x = label.Alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - lineWidth,
                _ => anchor.X - lineWidth * 0.5f,
            };

            for (int i = lineStart; i < lineEnd; i++)
            {
                float size = basePixels * runs[i].SizeScale;

                // Runs of one line share a baseline: smaller runs sit lower.
                float top = y + (lineHeight - size * 1.15f);
                x += DrawRun(runs[i].Text, new Vector2(x, top), size, label.Bold, tint * label.Color, label.OutlineColor);
            }

            y += lineHeight;
            lineStart = lineEnd;
        }
    }

    public void Dispose()
    {
        if (ownsFonts)
        {
            Raylib.UnloadFont(regular.Small);
            Raylib.UnloadFont(regular.Large);
            if (bold.Small.Texture.Id != regular.Small.Texture.Id)
            {
                Raylib.UnloadFont(bold.Small);
                Raylib.UnloadFont(bold.Large);
            }
        }
    }

    private static float LineHeight(float largest, float basePixels) => MathF.Max(largest, basePixels) * 1.15f;

    private static string? FirstExisting(string[] paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static Font Load(string path, int size)
    {
        // Latin-1 plus the few symbols labels use (dashes, bullets, arrows, multiplication sign, check mark).
        var codepoints = new List<int>();
        for (int c = 32; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2192, 0x2713, 0x2715, 0x25B6 });
        var font = Raylib.LoadFontEx(path, size, codepoints.ToArray(), codepoints.Count);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private Font Pick(float size, bool isBold)
    {
        var pair = isBold ? bold : regular;
        return size > pair.Small.BaseSize * 1.1f ? pair.Large : pair.Small;
    }

    private float MeasureRun(string text, float size, bool isBold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        fixed (byte* p = Bytes(text))
        {
            return Raylib.MeasureTextEx(Pick(size, isBold), (sbyte*)p, size, Spacing).X;
        }
    }

    private float DrawRun(string text, Vector2 topLeft, float size, bool isBold, Stage.Color color, Stage.Color outline)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        var font = Pick(size, isBold);
        fixed (byte* p = Bytes(text))
        {
            var s = (sbyte*)p;
            if (outline.A > 0.01f)
            {
                var o = GlSpace.ToRaylib(outline.WithAlpha(outline.A * color.A));
                float d = MathF.Max(1f, size / 18f);
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, s, topLeft + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, size, Spacing, o);
                }
            }

            Raylib.DrawTextEx(font, s, topLeft, size, Spacing, GlSpace.ToRaylib(color));
            return Raylib.MeasureTextEx(font, s, size, Spacing).X;
        }
    }

    private byte[] Bytes(string text)
    {
        if (utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (utf8.Count > CacheLimit)
        {
            utf8.Clear();
        }

        int n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        utf8.Add(text, bytes);
        return bytes;
    }

    private readonly record struct FontPair(Font Small, Font Large);
}
