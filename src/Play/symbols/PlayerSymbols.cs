/// <summary>
/// Each player's shape, so that an owner reads without colour: circle, triangle, square, diamond by player id.
/// The glyphs are the shapes as text for labels and counters.
/// </summary>
public static class PlayerSymbols
{
    public enum Shape
    {
        Circle,
        Triangle,
        Square,
        Diamond,
    }

    private static readonly string[] Glyphs = { "\u25CF", "\u25B2", "\u25A0", "\u25C6" };

    public static Shape ShapeOf(int playerId) => (Shape)(((playerId % 4) + 4) % 4);

    public static string Glyph(int playerId) => playerId < 0 ? string.Empty : Glyphs[(int)ShapeOf(playerId)];

    /// <summary>The player's name as labels show it: "You" for this machine's seat (the human's), else the colour word of the current look.</summary>
    public static string Name(int playerId) =>
        playerId == LocalSeat ? "You" : playerId >= 0 && playerId < Palette.MaxPlayers ? ContrastPalette.PlayerName(playerId) : "Player " + playerId;

    private static int LocalSeat => Stage.World.Service<GameSession>()?.Seat ?? 0;
}
