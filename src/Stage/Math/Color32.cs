namespace Stage;

/// <summary>The 8-bit form: each channel clamped to [0, 1], × 255, rounded to nearest with ties to even.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f, MidpointRounding.ToEven);
}
