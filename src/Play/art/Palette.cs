using Stage;

/// <summary>
/// The shared materials. Player colours come from a colour-blind-safe palette: the human blue, the
/// computers orange, reddish purple and bluish green; unowned buildings are sand.
/// </summary>
public static class Palette
{
    public const int MaxPlayers = 4;

    private static Material[]? players;
    private static Material? neutral;
    private static Material? ground;
    private static Material? road;
    private static Material? plain;

    public static readonly Color[] PlayerColors =
    {
        Color.FromHex("#0072B2"),
        Color.FromHex("#E69F00"),
        Color.FromHex("#CC79A7"),
        Color.FromHex("#009E73"),
    };

    public static readonly string[] PlayerNames = { "Blue", "Orange", "Purple", "Green" };

    /// <summary>One material per player id, indexed by the id.</summary>
    public static Material[] Players => players ??= CreatePlayers();

    public static readonly Color UsualNeutral = Color.FromHex("#D8C9A3");
    public static readonly Color UsualGround = Color.FromHex("#9DB57E");

    public static Material Neutral => neutral ??= new Material("Unowned", UsualNeutral);

    public static Material Ground => ground ??= new Material("Ground", UsualGround);

    public static Material Road => road ??= new Material("Road", Color.White);

    /// <summary>White: the mesh's vertex colours show as they are.</summary>
    public static Material Plain => plain ??= new Material("Plain", Color.White);

    private static Material[] CreatePlayers()
    {
        var result = new Material[MaxPlayers];
        for (int i = 0; i < MaxPlayers; i++)
        {
            result[i] = new Material("Player " + i + " " + PlayerNames[i], PlayerColors[i]);
        }

        return result;
    }
}
