/// <summary>
/// The text and interface size the player chose, as a factor of the usual (0.75 to 2): the interface's
/// canvas scales by it and world labels over bases and sites grow with it. 1 in a fresh world. The state is
/// the running game's (<see cref="GravelholdGame.CurrentAccessibility"/>).
/// </summary>
public static class InterfaceSize
{
    public const int Smallest = 75;
    public const int Largest = 200;
    public const int Step = 25;
    public const int Usual = 100;

    public static float Factor => GravelholdGame.CurrentAccessibility.SizeFactor;

    public static event Action? Changed
    {
        add => GravelholdGame.CurrentAccessibility.SizeChanged += value;
        remove => GravelholdGame.CurrentAccessibility.SizeChanged -= value;
    }

    public static void Set(int percent) => GravelholdGame.CurrentAccessibility.SetSize(Math.Clamp(percent, Smallest, Largest) / 100f);
}
