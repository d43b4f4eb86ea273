using System.Globalization;

/// <summary>
/// A share of games won (a draw counts half) with its 95 % Wilson interval. A target is met only when the
/// end of the interval on the wrong side of it meets it: a figure that holds by luck of the seeds does not.
/// </summary>
public readonly record struct WinRate(double Points, int Games)
{
    private const double Z = 1.959964;

    public double Rate => Games == 0 ? 0 : Points / Games;

    public double Low => Wilson(-1);

    public double High => Wilson(1);

    /// <summary>This rate minus <paramref name="other"/>, its interval by Newcombe's method from the two Wilson intervals.</summary>
    public (double Difference, double Low, double High) Minus(WinRate other)
    {
        double d = Rate - other.Rate;
        double low = d - Math.Sqrt(Square(Rate - Low) + Square(other.High - other.Rate));
        double high = d + Math.Sqrt(Square(High - Rate) + Square(other.Rate - other.Low));
        return (d, low, high);
    }

    public static WinRate Of(IEnumerable<double> points)
    {
        double sum = 0;
        int n = 0;
        foreach (double p in points)
        {
            sum += p;
            n++;
        }

        return new WinRate(sum, n);
    }

    /// <summary>"64.2 % (61.5–66.8, n = 1200)".</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return (Rate * 100).ToString("0.0", inv) + " % (" + (Low * 100).ToString("0.0", inv) + "–" + (High * 100).ToString("0.0", inv)
            + ", n = " + Games.ToString(inv) + ")";
    }

    private double Wilson(int side)
    {
        if (Games == 0)
        {
            return side < 0 ? 0 : 1;
        }

        double n = Games;
        double p = Rate;
        double centre = p + (Z * Z / (2 * n));
        double spread = Z * Math.Sqrt((p * (1 - p) / n) + (Z * Z / (4 * n * n)));
        return Math.Clamp((centre + (side * spread)) / (1 + (Z * Z / n)), 0, 1);
    }

    private static double Square(double x) => x * x;
}
