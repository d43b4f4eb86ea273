using Stage;

/// <summary>
/// The two looks of the board: the usual colour-blind-safe one and a high-contrast one with saturated
/// player colours far apart in lightness, pale unowned buildings and dark ground. Switching repaints the
/// shared materials in place, so everything using them follows at once.
/// </summary>
public static class ContrastPalette
{
    private static readonly Color[] HighPlayers =
    {
        Color.FromHex("#2F6BFF"),
        Color.FromHex("#FFD400"),
        Color.FromHex("#FF3BD2"),
        Color.FromHex("#00E5A8"),
    };

    private static readonly Color HighNeutral = Color.FromHex("#F2F2F2");
    private static readonly Color HighGround = Color.FromHex("#20231D");

    private static Color[]? usualPlayers;
    private static Color usualNeutral;
    private static Color usualGround;

    public static bool High { get; private set; }

    /// <summary>The colour a player is drawn in under the current look.</summary>
    public static Color PlayerColor(int playerId)
    {
        int i = ((playerId % Palette.MaxPlayers) + Palette.MaxPlayers) % Palette.MaxPlayers;
        return High ? HighPlayers[i] : Palette.PlayerColors[i];
    }

    public static void Apply(bool high)
    {
        if (usualPlayers == null)
        {
            usualPlayers = (Color[])Palette.PlayerColors.Clone();
            usualNeutral = Palette.Neutral.Color;
            usualGround = Palette.Ground.Color;
        }

        High = high;
        var players = Palette.Players;
        for (int i = 0; i < players.Length; i++)
        {
            players[i].Color = high ? HighPlayers[i] : usualPlayers[i];
        }

        Palette.Neutral.Color = high ? HighNeutral : usualNeutral;
        Palette.Ground.Color = high ? HighGround : usualGround;
    }
}
