namespace QuilloToolkit.EasyGame;

public static class StageExtensions
{
    /// <summary>Whether the layer's bit is set in the mask; the layer number is taken modulo 32.</summary>
    public static bool Contains(int mask, int layer)
    {
        int bit = 1 << (layer & 31);
        return (mask | bit) == mask;
    }
}
