using Stage;

/// <summary>
/// The colours of each <see cref="BoardLook"/>: four players with the names they are shown by, unowned
/// buildings and the ground. Switching repaints the shared materials in place, so everything using them
/// follows at once.
/// </summary>
/// <remarks>
/// The colour-vision looks were chosen so that, simulated for their kind at full severity (the Machado,
/// Oliveira and Fernandes 2009 matrices on linear sRGB), every two players, and each player against the
/// ground, the asphalt and unowned buildings, are at least 20 apart in CIEDE2000, for normal vision as well,
/// on walls in shade against the sunlit board and on shaded walls against each other, and every player reads
/// at 3:1 or more on the interface's dark panels (so no player is drawn dark). The protan and deutan grounds
/// are dark, as no fourth light player stands apart from a mid ground under those: those looks are high
/// contrast already. Tritan has a high-contrast look of its own. The human stays blue in every look.
/// </remarks>
public static class ContrastPalette
{
    /// <summary>The colour-vision looks in the order the settings offer them, with the words shown there.</summary>
    public static readonly string[] VisionNames = { "Usual", "Protan", "Deutan", "Tritan" };

    /// <summary>The stored colour vision's values: a place in <see cref="VisionNames"/>.</summary>
    public static readonly StoredRange Vision = new(0, 3, 1, 0);

    private static readonly Scheme HighScheme = new(
        new[] { "#2F6BFF", "#FFD400", "#FF3BD2", "#00E5A8" }, new[] { "Blue", "Yellow", "Pink", "Green" }, "#F2F2F2", "#20231D");

    private static readonly Scheme ProtanScheme = new(
        new[] { "#6090FC", "#FFFF00", "#F14A00", "#88CDA1" }, new[] { "Blue", "Yellow", "Red", "Green" }, "#F2E6F3", "#20231D");

    private static readonly Scheme DeutanScheme = new(
        new[] { "#48C0F0", "#FFFF00", "#5C7400", "#F3AC91" }, new[] { "Blue", "Yellow", "Olive", "Pink" }, "#F2F1F2", "#20231D");

    private static readonly Scheme TritanScheme = new(
        new[] { "#4890F0", "#F00000", "#F090D8", "#A8FF00" }, new[] { "Blue", "Red", "Pink", "Lime" }, "#F2F2F2", "#A0A080");

    private static readonly Scheme HighTritanScheme = new(
        new[] { "#30D8FF", "#FFC060", "#D81800", "#A848FF" }, new[] { "Blue", "Orange", "Red", "Purple" }, "#F2F2F2", "#20231D");

    private static readonly Scheme UsualScheme = new(Palette.PlayerColors, Palette.PlayerNames, Palette.UsualNeutral, Palette.UsualGround);

    public static BoardLook Look { get; private set; }

    public static bool High => Look is BoardLook.HighContrast or BoardLook.HighContrastTritan;

    /// <summary>The colour a player is drawn in under the current look.</summary>
    public static Color PlayerColor(int playerId) => PlayerColor(Look, playerId);

    public static Color PlayerColor(BoardLook look, int playerId) => Of(look).Players[Wrap(playerId)];

    /// <summary>The player's colour word under the current look ("Yellow" where it is drawn yellow).</summary>
    public static string PlayerName(int playerId) => Of(Look).Names[Wrap(playerId)];

    public static Color Neutral(BoardLook look) => Of(look).Neutral;

    public static Color Ground(BoardLook look) => Of(look).Ground;

    /// <summary>
    /// The look for both choices: high contrast keeps the chosen colour vision's players apart. The protan and
    /// deutan looks already have the dark ground and pale unowned buildings of high contrast; tritan has its own.
    /// </summary>
    public static BoardLook From(bool highContrast, int vision) => vision switch
    {
        1 => BoardLook.Protan,
        2 => BoardLook.Deutan,
        3 => highContrast ? BoardLook.HighContrastTritan : BoardLook.Tritan,
        _ => highContrast ? BoardLook.HighContrast : BoardLook.Usual,
    };

    public static void Apply(bool high) => Apply(high ? BoardLook.HighContrast : BoardLook.Usual);

    public static void Apply(BoardLook look)
    {
        Look = look;
        var scheme = Of(look);
        var players = Palette.Players;
        for (int i = 0; i < players.Length; i++)
        {
            players[i].Color = scheme.Players[i];
        }

        Palette.Neutral.Color = scheme.Neutral;
        Palette.Ground.Color = scheme.Ground;
    }

    private static int Wrap(int playerId) => ((playerId % Palette.MaxPlayers) + Palette.MaxPlayers) % Palette.MaxPlayers;

    private static Scheme Of(BoardLook look) => look switch
    {
        BoardLook.HighContrast => HighScheme,
        BoardLook.Protan => ProtanScheme,
        BoardLook.Deutan => DeutanScheme,
        BoardLook.Tritan => TritanScheme,
        BoardLook.HighContrastTritan => HighTritanScheme,
        _ => UsualScheme,
    };

    private sealed class Scheme
    {
        public Scheme(Color[] players, string[] names, Color neutral, Color ground)
        {
            Players = players;
            Names = names;
            Neutral = neutral;
            Ground = ground;
        }

        public Scheme(string[] players, string[] names, string neutral, string ground)
            : this(Array.ConvertAll(players, Color.FromHex), names, Color.FromHex(neutral), Color.FromHex(ground))
        {
        }

        public Color[] Players { get; }

        public string[] Names { get; }

        public Color Neutral { get; }

        public Color Ground { get; }
    }
}
