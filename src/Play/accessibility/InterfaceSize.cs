using Stage;

/// <summary>
/// The text and interface size the player chose, as a factor of the usual (0.75 to 2): the interface's
/// canvas scales by it and world labels over bases and sites grow with it. 1 in a fresh world. The state is
/// the world's <see cref="AccessibilityState"/> (the game provides its own with each start).
/// </summary>
public static class InterfaceSize
{
    public const int Smallest = 75;
    public const int Largest = 200;
    public const int Step = 25;
    public const int Usual = 100;

    /// <summary>The stored size's values, in percent.</summary>
    public static readonly StoredRange Range = new(Smallest, Largest, Step, Usual);

    public static float Factor => World.Shared<AccessibilityState>().SizeFactor;

    public static event Action? Changed
    {
        add => World.Shared<AccessibilityState>().SizeChanged += value;
        remove => World.Shared<AccessibilityState>().SizeChanged -= value;
    }

    public static void Set(int percent) => World.Shared<AccessibilityState>().SetSize(Math.Clamp(percent, Smallest, Largest) / 100f);
}
