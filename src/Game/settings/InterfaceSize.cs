using Stage;

/// <summary>
/// The text and interface size the player chose, as a factor of the usual (0.75 to 2): the interface's
/// canvas scales by it and world labels over bases and sites grow with it. 1 in a fresh world.
/// </summary>
public static class InterfaceSize
{
    public const int Smallest = 75;
    public const int Largest = 200;
    public const int Step = 25;
    public const int Usual = 100;

    static InterfaceSize() => World.AddReset(Reset);

    public static float Factor { get; private set; } = 1f;

    public static event Action? Changed;

    public static void Set(int percent)
    {
        float factor = Math.Clamp(percent, Smallest, Largest) / 100f;
        if (factor == Factor)
        {
            return;
        }

        Factor = factor;
        Changed?.Invoke();
    }

    private static void Reset()
    {
        Factor = 1f;
        Changed = null;
    }
}
