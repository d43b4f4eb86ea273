/*
 * Lets tests measure how far apart two colours look, also to a viewer with a colour-vision
 * deficiency. Simulate decodes a colour to linear light, applies the matrix for the chosen kind
 * and encodes it again; its result can go into Difference, which converts both colours with Lab
 * and compares them with Ciede2000. The class holds only constant tables, so calls do not depend
 * on one another.
 */
namespace Testing;

/// <summary>
/// Colour-vision simulation and colour difference for tests: the Machado, Oliveira and Fernandes (2009)
/// dichromacy matrices at severity 1.0, applied to linear sRGB, and CIEDE2000 in CIELAB under D65.
/// </summary>
public static class ColourVision
{
    public enum Kind
    {
        Normal,
        Protan,
        Deutan,
        Tritan,
    }

    /// <summary>
    /// Rows give the output R, G and B, columns weigh the input R, G and B. Each row sums to 1
    /// within rounding, so greys stay grey.
    /// </summary>
    private static readonly double[][] Protan =
    {
        new[] { 0.152286, 1.052583, -0.204868 },
        new[] { 0.114503, 0.786281, 0.099216 },
        new[] { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[][] Deutan =
    {
        new[] { 0.367322, 0.860646, -0.227968 },
        new[] { 0.280085, 0.672501, 0.047413 },
        new[] { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[][] Tritan =
    {
        new[] { 1.255528, -0.076749, -0.178779 },
        new[] { -0.078411, 0.930809, 0.147602 },
        new[] { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>An 8-bit sRGB colour as a viewer of the given kind sees it, back in 8-bit sRGB.</summary>
    public static (byte R, byte G, byte B) Simulate((byte R, byte G, byte B) c, Kind kind)
    {
        if (kind == Kind.Normal)
        {
            return c;
        }

        // Normal has already returned, so the default arm serves Tritan.
        var m = kind switch { Kind.Protan => Protan, Kind.Deutan => Deutan, _ => Tritan };
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        // Negative weights can push a channel out of range, and ToByte clamps it. Pure blue under
        // Protan gives -0.205, 0.099 and 1.052, which end as (0, 89, 255).
        return (
            ToByte(m[0][0] * r + m[0][1] * g + m[0][2] * b),
            ToByte(m[1][0] * r + m[1][1] * g + m[1][2] * b),
            ToByte(m[2][0] * r + m[2][1] * g + m[2][2] * b));
    }

    /// <summary>Simulates every pixel of an 8-bit RGB image in place.</summary>
    public static void SimulateImage(byte[] rgb, Kind kind)
    {
        // One or two bytes left over after the last whole pixel stay unchanged.
        for (int i = 0; i + 2 < rgb.Length; i += 3)
        {
            // All three channels are read before any is written, because each output depends on
            // all of them.
            var s = Simulate((rgb[i], rgb[i + 1], rgb[i + 2]), kind);
            rgb[i] = s.R;
            rgb[i + 1] = s.G;
            rgb[i + 2] = s.B;
        }
    }

    public static (double L, double A, double B) Lab((byte R, byte G, byte B) c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        // Dividing by the white point's X and Z (its Y is 1) makes white come out as L 100 with A
        // and B at about 0.
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Ciede2000(Lab(a), Lab(b));

    /// <summary>CIEDE2000 with kL = kC = kH = 1 (Sharma, Wu and Dalal's formulation).</summary>
    public static double Ciede2000((double L, double A, double B) x, (double L, double A, double B) y)
    {
        double c1 = Math.Sqrt(x.A * x.A + x.B * x.B), c2 = Math.Sqrt(y.A * y.A + y.B * y.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Runs from 0.5 for greys towards 0 for strong colours, so A is stretched by up to 1.5
        // near the neutral axis.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double c1p = Math.Sqrt(a1 * a1 + x.B * x.B), c2p = Math.Sqrt(a2 * a2 + y.B * y.B);
        double h1 = Hue(x.B, a1), h2 = Hue(y.B, a2);
        double dL = y.L - x.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the circle: from 350 to 10 degrees the raw -340 becomes
            // 20.
            dh += dh > 180 ? -360 : dh < -180 ? 360 : 0;
        }

        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (x.L + y.L) / 2, cMean = (c1p + c2p) / 2;
        // Hue returns 0 for a grey, so with one grey the sum is simply the other colour's hue.
        // Otherwise this is the midpoint of the shorter arc: 350 and 20 give 5, 200 and 10 give
        // 285.
        double hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2
            : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
            + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cMeanP7 = Math.Pow(cMean, 7);
        double rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        double sc = 1 + 0.045 * cMean;
        double sh = 1 + 0.015 * cMean * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        // The cross term can be negative, but rt stays within about 1.73 of zero, below the 2 at
        // which the sum could drop under zero and the root fail.
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    /// <summary>
    /// Degrees from 0 up to 360, with negative angles shifted by a full turn: -90 becomes 270.
    /// </summary>
    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }

        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180;

    /// <summary>
    /// Both branches meet at the threshold, where each gives 6/29, so there is no jump in dark
    /// colours.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    private static double ToLinear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and rounding comes first because the cast alone would
    /// cut 88.7 to 88.
    /// </summary>
    private static byte ToByte(double linear)
    {
        double v = Math.Clamp(linear, 0, 1);
        double s = v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }
}
