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
/// on walls in shade against the sunlit board and on shaded walls against each other. The ground is darker
/// (protan, deutan) or more khaki (tritan) than usual, as no light yellow or pale player stands apart from the
/// usual green under those. The human stays blue in every look, as the level hints say.
/// </remarks>
public static class ContrastPalette
{
    /// <summary>The colour-vision looks in the order the settings offer them, with the words shown there.</summary>
    public static readonly string[] VisionNames = { "Usual", "Protan", "Deutan", "Tritan" };

    private static readonly Scheme HighScheme = new(
        new[] { "#2F6BFF", "#FFD400", "#FF3BD2", "#00E5A8" }, new[] { "Blue", "Yellow", "Pink", "Green" }, "#F2F2F2", "#20231D");

    private static readonly Scheme ProtanScheme = new(
        new[] { "#0000F4", "#97FF07", "#D9B2FE", "#D0030C" }, new[] { "Blue", "Lime", "Lilac", "Red" }, "#F2F2F2", "#7F8F70");

    private static readonly Scheme DeutanScheme = new(
        new[] { "#0000FF", "#E6FF03", "#DA9EFF", "#145200" }, new[] { "Blue", "Yellow", "Lilac", "Green" }, "#F2F2F2", "#7F8F70");

    private static readonly Scheme TritanScheme = new(
        new[] { "#44BCEE", "#FF6CFF", "#980000", "#27003F" }, new[] { "Blue", "Pink", "Red", "Purple" }, "#F2F2F2", "#A0A080");

    private static readonly Scheme UsualScheme = new(Palette.PlayerColors, Palette.PlayerNames, Palette.UsualNeutral, Palette.UsualGround);

    public static BoardLook Look { get; private set; }

    public static bool High => Look == BoardLook.HighContrast;

    /// <summary>The colour a player is drawn in under the current look.</summary>
    public static Color PlayerColor(int playerId) => PlayerColor(Look, playerId);

    public static Color PlayerColor(BoardLook look, int playerId) => Of(look).Players[Wrap(playerId)];

    /// <summary>The player's colour word under the current look ("Yellow" where it is drawn yellow).</summary>
    public static string PlayerName(int playerId) => Of(Look).Names[Wrap(playerId)];

    public static Color Neutral(BoardLook look) => Of(look).Neutral;

    public static Color Ground(BoardLook look) => Of(look).Ground;

    /// <summary>High contrast wins over a colour-vision look; vision 0 is the usual look.</summary>
    public static BoardLook From(bool highContrast, int vision) =>
        highContrast ? BoardLook.HighContrast : vision switch
        {
            1 => BoardLook.Protan,
            2 => BoardLook.Deutan,
            3 => BoardLook.Tritan,
            _ => BoardLook.Usual,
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
