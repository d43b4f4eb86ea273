/// <summary>
/// The board's looks: the usual colour-blind-safe one, high contrast, and one for each common kind of
/// dichromacy (protan, deutan, tritan), each kept apart under a simulation of that colour vision.
/// </summary>
public enum BoardLook
{
    Usual = 0,
    HighContrast = 1,
    Protan = 2,
    Deutan = 3,
    Tritan = 4,

    /// <summary>High contrast for tritan vision; the protan and deutan looks are high contrast already.</summary>
    HighContrastTritan = 5,
}
