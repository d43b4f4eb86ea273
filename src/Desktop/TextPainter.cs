using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Draws labels with a TTF font (regular and bold, each at two raster sizes), honouring the rich-text
/// size runs. Text is handed to the native side as UTF-8 in one reused buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    private const float Spacing = 0f;
    private const float LineSpacing = 1.15f;
    private const int MaxNesting = 16;
    private const int MaxLines = 64;

    // An outline is a glyph grown by its size over this, as the eight offset copies it replaced were.
    private const float OutlineDivisor = 18f;

    private static readonly string[] RegularCandidates =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
    };

    private static Rasterised[]? rasterised;
    private static Task<ushort[][]>? baking;
    private static float bakingScale;

    // PERF: a label is measured again only when its text, size or weight changes; steady frames only draw.
    private readonly ConditionalWeakTable<TextLabel, LaidOut> layouts = new();
    private byte[] buffer = new byte[256];
    private readonly FontPair regular;
    private readonly FontPair bold;
    private readonly bool ownsFonts;
    private readonly OutlineShader outlineShader = new();

    public TextPainter(float dpiScale)
    {
        if (rasterised == null || bakingScale != dpiScale)
        {
            Discard();
            StartBaking(dpiScale);
        }

        var fonts = rasterised;
        var atlases = baking?.Result;
        rasterised = null;
        baking = null;
        if (fonts == null || atlases == null)
        {
            Log.Info("No TrueType font found; using the built-in font.");
            var builtIn = Raylib.GetFontDefault();
            regular = new FontPair(builtIn, builtIn);
            bold = regular;
            return;
        }

        ownsFonts = true;
        regular = new FontPair(Upload(fonts[0], atlases[0]), Upload(fonts[1], atlases[1]));
        bold = new FontPair(Upload(fonts[2], atlases[2]), Upload(fonts[3], atlases[3]));
    }

    /// <summary>
    /// Rasterises the glyphs here, on the thread that owns the window, and starts their outlines and mipmaps on
    /// workers, which needs no window, so it runs while the window opens; the painter made next for the same
    /// scale takes them up. The workers touch managed memory only: a native call on a worker thread is what a
    /// system's runtime protections may not survive.
    /// PERF: the four atlases with their outlines and mipmaps are 150-300 ms of CPU work, about as long as the
    /// window takes to open; the glyphs themselves are about 10 ms of it.
    /// </summary>
    public static void StartBaking(float dpiScale)
    {
        if (rasterised != null)
        {
            return;
        }

        bakingScale = dpiScale;
        rasterised = Rasterise(dpiScale);
        var fonts = rasterised;
        baking = fonts == null ? null : Task.Run(() =>
        {
            var atlases = new ushort[fonts.Length][];
            Parallel.For(0, fonts.Length, i => atlases[i] = WithMipmaps(WithOutline(fonts[i].Coverage, fonts[i].Outline), fonts[i].Width, fonts[i].Height, out _));
            return atlases;
        });
    }

    /// <summary>
    /// Starts a pass of screen drawing in which labels are drawn: the outline shader stays on for the whole pass
    /// (it draws untextured shapes as the plain shader does), so labels and boxes share the batch.
    /// </summary>
    public void BeginPass() => outlineShader.Begin();

    public void EndPass() => outlineShader.End();

    /// <summary>Draws a label centred vertically on <paramref name="anchor"/> (top-left window pixels), aligned horizontally by its alignment.</summary>
    public void Draw(TextLabel label, Vector2 anchor, float basePixels, Stage.Color tint)
    {
        if (label.Text.Length == 0 || basePixels < 1f)
        {
            return;
        }

        var laid = Layout(label, basePixels);
        var total = laid.Total;
        var lineWidths = laid.LineWidths;
        var lineHeights = laid.LineHeights;
        int runIndex = 0;
        var color = tint * label.Color;
        float y = anchor.Y - total.Y * 0.5f;
        float x = 0f;
        int line = -1;
        Span<float> sizes = stackalloc float[MaxNesting];
        var reader = new RichTextReader(label.Text, sizes, label.FontSize);
        while (reader.Next(out var run, out float scale, out bool startsLine))
        {
            if (line < 0 || startsLine)
            {
                if (line >= 0)
                {
                    y += lineHeights[Math.Min(line, MaxLines - 1)];
                }

                line++;
                float lineWidth = lineWidths[Math.Min(line, MaxLines - 1)];
                x = label.Alignment switch
                {
                    TextAlignment.Left => anchor.X,
                    TextAlignment.Right => anchor.X - lineWidth,
                    _ => anchor.X - lineWidth * 0.5f,
                };
            }

            float size = basePixels * scale;

            // Runs of one line share a baseline: smaller runs sit lower.
            float top = y + (lineHeights[Math.Min(line, MaxLines - 1)] - size * LineSpacing);
            DrawRun(run, new Vector2(x, top), size, label.Bold, color, label.OutlineColor);
            x += laid.RunWidth(runIndex++);
        }
    }

    public void Dispose()
    {
        outlineShader.Dispose();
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

    /// <summary>The label's line and run sizes, measured again only when what they depend on changed.</summary>
    private LaidOut Layout(TextLabel label, float basePixels)
    {
        var laid = layouts.GetOrCreateValue(label);
        if (laid.Matches(label, basePixels))
        {
            return laid;
        }

        laid.Keep(label, basePixels);
        Span<float> sizes = stackalloc float[MaxNesting];
        var reader = new RichTextReader(label.Text, sizes, label.FontSize);
        var lineWidths = laid.LineWidths;
        var lineHeights = laid.LineHeights;
        int line = -1;
        float width = 0f;
        float height = 0f;
        float largest = 0f;
        while (reader.Next(out var run, out float scale, out bool startsLine))
        {
            if (line < 0 || startsLine)
            {
                if (line >= 0)
                {
                    height += CloseLine(lineWidths, lineHeights, line, largest, basePixels, ref width);
                }

                line++;
                largest = 0f;
                lineWidths[Math.Min(line, MaxLines - 1)] = 0f;
            }

            float size = basePixels * scale;
            float runWidth = MeasureRun(run, size, label.Bold);
            laid.AddRun(runWidth);
            lineWidths[Math.Min(line, MaxLines - 1)] += runWidth;
            largest = MathF.Max(largest, size);
        }

        if (line >= 0)
        {
            height += CloseLine(lineWidths, lineHeights, line, largest, basePixels, ref width);
        }

        laid.Total = new Vector2(width, height);
        return laid;
    }

    private static float CloseLine(float[] lineWidths, float[] lineHeights, int line, float largest, float basePixels, ref float width)
    {
        int i = Math.Min(line, MaxLines - 1);
        lineHeights[i] = MathF.Max(largest, basePixels) * LineSpacing;
        width = MathF.Max(width, lineWidths[i]);
        return lineHeights[i];
    }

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

    /// <summary>
    /// Rasterises the glyphs and packs them into one coverage atlas. The atlas later carries each glyph's outline
    /// beside its fill (see <see cref="OutlineShader"/>), so an outlined label is one quad per glyph instead of nine.
    /// </summary>
    private static Rasterised Load(byte[] file, int size)
    {
        // Latin-1 plus the few symbols labels use (dashes, bullets, arrows, multiplication sign, check mark, player shapes).
        var codepoints = new List<int>();
        for (int c = 32; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2192, 0x2713, 0x2715, 0x25B6, 0x25CF, 0x25B2, 0x25A0, 0x25C6, 0x2605, 0x2606 });
        var points = codepoints.ToArray();

        // The outline must stay inside the glyph's quad, which is its box grown by the padding.
        float outline = size / OutlineDivisor;
        int padding = Math.Max(4, (int)MathF.Ceiling(outline) + 2);
        fixed (byte* data = file)
        fixed (int* wanted = points)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, points.Length, FontType.Default);
            Rectangle* rectangles = null;
            var coverage = Raylib.GenImageFontAtlas(glyphs, &rectangles, points.Length, size, padding, 0);

            return new Rasterised(glyphs, rectangles, coverage, outline, size, padding, points.Length);
        }
    }

    /// <summary>The four fonts (regular small, regular large, bold small, bold large), or null without a font file.</summary>
    private static Rasterised[]? Rasterise(float dpiScale)
    {
        string? regularPath = FirstExisting(RegularCandidates);
        string? boldPath = FirstExisting(BoldCandidates) ?? regularPath;
        if (regularPath == null)
        {
            return null;
        }

        int small = (int)MathF.Ceiling(32 * dpiScale);
        int large = (int)MathF.Ceiling(96 * dpiScale);
        var regularFile = File.ReadAllBytes(regularPath);
        var boldFile = boldPath == regularPath ? regularFile : File.ReadAllBytes(boldPath!);
        return new[] { Load(regularFile, small), Load(regularFile, large), Load(boldFile, small), Load(boldFile, large) };
    }

    /// <summary>A bake no painter took up (made for another scale) gives its glyphs back.</summary>
    private static void Discard()
    {
        baking?.Wait();
        foreach (var font in rasterised ?? Array.Empty<Rasterised>())
        {
            Raylib.UnloadImage(font.Coverage);
            Raylib.UnloadFontData(font.Glyphs, font.Count);
            Raylib.MemFree(font.Recs);
        }

        rasterised = null;
        baking = null;
    }

    /// <summary>The one step that needs the window: the atlas with its mipmaps goes to the GPU.</summary>
    private static Font Upload(Rasterised baked, ushort[] texels)
    {
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.Count,
            GlyphPadding = baked.Padding,
            Glyphs = baked.Glyphs,
            Recs = baked.Recs,
        };
        Raylib.UnloadImage(baked.Coverage);
        WithMipmaps(null, baked.Width, baked.Height, out int levels);
        fixed (ushort* data = texels)
        {
            var image = new Image { Data = data, Width = baked.Width, Height = baked.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            font.Texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// The atlas as grey-and-alpha texels whose alpha is the glyph's coverage and whose grey (read back as red,
    /// green and blue alike) is one minus the outline's: the coverage grown by <paramref name="radius"/> pixels the
    /// way eight offset copies of the glyph used to grow it. The shader reads only blue and alpha, so plain white
    /// (the shapes' texel) reads as "filled, no outline", and boxes drawn between labels look the same through it.
    /// PERF: two bytes a texel, half the four atlases' upload.
    /// </summary>
    private static ushort[] WithOutline(Image coverage, float radius)
    {
        int width = coverage.Width;
        int height = coverage.Height;
        var source = new ReadOnlySpan<byte>(coverage.Data, width * height * 2);
        var fill = new byte[width * height];
        for (int i = 0; i < fill.Length; i++)
        {
            fill[i] = source[i * 2 + 1];
        }

        // Taps on the outline's circle, and on one halfway in once the circle is wide enough to leave gaps.
        var taps = new List<(int X, int Y)>();
        for (int ring = radius >= 3f ? 2 : 1; ring >= 1; ring--)
        {
            float r = radius * ring / (radius >= 3f ? 2f : 1f);
            int steps = r >= 3f ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                float angle = k * 2f * MathF.PI / steps;
                var tap = ((int)MathF.Round(MathF.Cos(angle) * r), (int)MathF.Round(MathF.Sin(angle) * r));
                if (tap != (0, 0) && !taps.Contains(tap))
                {
                    taps.Add(tap);
                }
            }
        }

        // Room for the mipmaps behind the full-size atlas, so the chain is one block for the upload.
        WithMipmaps(null, width, height, out _, out int total);
        var texels = new ushort[total];
        var offsets = taps.ToArray();

        // PERF: most of an atlas is empty space or solid strokes, whose texels need no taps: a row with no glyph
        // within the taps' reach is all "no outline", and a covered texel or a tap that reaches full coverage
        // settles the texel at once.
        int reach = 0;
        foreach (var (dx, dy) in offsets)
        {
            reach = Math.Max(reach, Math.Abs(dy));
        }

        var rowInked = new bool[height];
        for (int y = 0; y < height; y++)
        {
            rowInked[y] = fill.AsSpan(y * width, width).ContainsAnyExcept((byte)0);
        }

        Parallel.For(0, height, y =>
        {
            var texelRow = texels.AsSpan(y * width, width);
            bool near = false;
            for (int ty = Math.Max(0, y - reach); ty <= Math.Min(height - 1, y + reach) && !near; ty++)
            {
                near = rowInked[ty];
            }

            if (!near)
            {
                texelRow.Fill(255);
                return;
            }

            for (int x = 0; x < width; x++)
            {
                int own = fill[y * width + x];
                int grown = own;
                for (int k = 0; k < offsets.Length && grown < 255; k++)
                {
                    int tx = x + offsets[k].X;
                    int ty = y + offsets[k].Y;
                    if ((uint)tx < (uint)width && (uint)ty < (uint)height)
                    {
                        grown = Math.Max(grown, fill[ty * width + tx]);
                    }
                }

                // Grey, then alpha, in memory order.
                texelRow[x] = (ushort)((255 - grown) | own << 8);
            }
        });

        return texels;
    }

    private static ushort[] WithMipmaps(ushort[]? texels, int width, int height, out int levels) => WithMipmaps(texels, width, height, out levels, out _);

    /// <summary>
    /// Fills the mipmap levels behind the full-size atlas in <paramref name="texels"/>, each the mean of 2 × 2
    /// texels of the one before, halving down to 1 × 1 as the GPU's own mipmaps do; with no texels, only counts.
    /// </summary>
    private static ushort[] WithMipmaps(ushort[]? texels, int width, int height, out int levels, out int total)
    {
        levels = 1;
        total = width * height;
        int at = 0;
        int w = width;
        int h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            int next = at + w * h;
            if (texels != null)
            {
                for (int y = 0; y < nh; y++)
                {
                    int y0 = Math.Min(2 * y, h - 1) * w;
                    int y1 = Math.Min(2 * y + 1, h - 1) * w;
                    for (int x = 0; x < nw; x++)
                    {
                        int x0 = Math.Min(2 * x, w - 1);
                        int x1 = Math.Min(2 * x + 1, w - 1);
                        texels[next + y * nw + x] = Mean(texels[at + y0 + x0], texels[at + y0 + x1], texels[at + y1 + x0], texels[at + y1 + x1]);
                    }
                }
            }

            at = next;
            total = next + nw * nh;
            w = nw;
            h = nh;
            levels++;
        }

        return texels ?? Array.Empty<ushort>();
    }

    /// <summary>Each byte of four texels averaged, rounded to nearest.</summary>
    private static ushort Mean(ushort a, ushort b, ushort c, ushort d)
    {
        int grey = ((a & 0xFF) + (b & 0xFF) + (c & 0xFF) + (d & 0xFF) + 2) / 4;
        int alpha = ((a >> 8) + (b >> 8) + (c >> 8) + (d >> 8) + 2) / 4;
        return (ushort)(grey | alpha << 8);
    }

    private Font Pick(float size, bool isBold)
    {
        var pair = isBold ? bold : regular;
        return size > pair.Small.BaseSize * 1.1f ? pair.Large : pair.Small;
    }

    private float MeasureRun(ReadOnlySpan<char> text, float size, bool isBold)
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

    private void DrawRun(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool isBold, Stage.Color color, Stage.Color outline)
    {
        if (text.Length == 0)
        {
            return;
        }

        var font = Pick(size, isBold);
        fixed (byte* p = Bytes(text))
        {
            var s = (sbyte*)p;
            if (!ownsFonts)
            {
                // The built-in font has no outline in its atlas: the old eight copies around the fill.
                if (outline.A > 0.01f)
                {
                    var o = GlSpace.ToRaylib(outline.WithAlpha(outline.A * color.A));
                    float d = MathF.Max(1f, size / OutlineDivisor);
                    for (int k = 0; k < 8; k++)
                    {
                        float angle = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, s, topLeft + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, size, Spacing, o);
                    }
                }
            }
            else
            {
                outlineShader.Use(outline.A > 0.01f ? outline : Stage.Color.Clear);
            }

            Raylib.DrawTextEx(font, s, topLeft, size, Spacing, GlSpace.ToRaylib(color));
        }
    }

    /// <summary>The text as NUL-terminated UTF-8 in a reused buffer (valid until the next call).</summary>
    private byte[] Bytes(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed)
        {
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }

        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }

    private readonly record struct FontPair(Font Small, Font Large);

    /// <summary>A font's glyphs rasterised and packed, its coverage atlas not yet outlined nor on the GPU.</summary>
    private sealed class Rasterised
    {
        public Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image coverage, float outline, int size, int padding, int count)
        {
            Glyphs = glyphs;
            Recs = recs;
            Coverage = coverage;
            Width = coverage.Width;
            Height = coverage.Height;
            Outline = outline;
            Size = size;
            Padding = padding;
            Count = count;
        }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        /// <summary>Grey and alpha in memory order, the alpha the coverage; freed by the thread that made it.</summary>
        public Image Coverage { get; }

        public int Width { get; }

        public int Height { get; }

        public float Outline { get; }

        public int Size { get; }

        public int Padding { get; }

        public int Count { get; }
    }

    /// <summary>One label's measured lines and runs, with what they were measured for.</summary>
    private sealed class LaidOut
    {
        private string text = string.Empty;
        private float basePixels = -1f;
        private float fontSize;
        private bool bold;
        private float[] runWidths = new float[2];
        private int runs;

        public float[] LineWidths { get; private set; } = new float[2];

        public float[] LineHeights { get; private set; } = new float[2];

        public Vector2 Total { get; set; }

        public bool Matches(TextLabel label, float size) =>
            size == basePixels && label.FontSize == fontSize && label.Bold == bold && string.Equals(label.Text, text, StringComparison.Ordinal);

        public void Keep(TextLabel label, float size)
        {
            int lines = Math.Min(MaxLines, CountLines(label.Text));
            if (LineWidths.Length < lines)
            {
                LineWidths = new float[lines];
                LineHeights = new float[lines];
            }

            text = label.Text;
            basePixels = size;
            fontSize = label.FontSize;
            bold = label.Bold;
            runs = 0;
        }

        public void AddRun(float width)
        {
            if (runs == runWidths.Length)
            {
                Array.Resize(ref runWidths, runs * 2);
            }

            runWidths[runs++] = width;
        }

        public float RunWidth(int index) => index < runs ? runWidths[index] : 0f;

        private static int CountLines(string text)
        {
            int lines = 1;
            foreach (char c in text)
            {
                if (c == '\n')
                {
                    lines++;
                }
            }

            return lines;
        }
    }
}
