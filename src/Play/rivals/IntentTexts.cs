/// <summary>The few words a rival's intent is told in; made once, so telling it allocates nothing.</summary>
public static class IntentTexts
{
    public const string Starting = "sizing up the board";
    public const string HoldingHome = "holding home";
    public const string Waiting = "waiting for an opening";
    public const string Building = "building its sites";
    public const string Gathering = "gathering trucks";
    public const string Gambling = "trying its luck";
    public const string Watching = "letting its rivals move first";

    /// <summary>
    /// The order is the index that Region returns, so the two must change together. This field must
    /// also stay above the phrase arrays: static initializers run in textual order, and Phrases
    /// reads it.
    /// </summary>
    private static readonly string[] Regions = { "north", "south", "east", "west", "middle" };

    public static readonly string[] Rushing = Phrases("rushing the {0} sites");
    public static readonly string[] Spreading = Phrases("spreading over the {0}");
    public static readonly string[] Taking = Phrases("taking the {0} sites");
    public static readonly string[] Countering = Phrases("countering in the {0}");
    public static readonly string[] Racing = Phrases("racing a rival in the {0}");
    public static readonly string[] Finishing = Phrases("finishing its {0} sites");

    /// <summary>Where the site lies on the board as the player sees it (the first map row is north).</summary>
    public static int Region(Level level, Site site)
    {
        // Offset of the cell's centre from the board's middle, as a share of its width, from -0.5
        // to 0.5. On a width of 10, x = 6 gives 0.15, still in the middle band, and x = 7 gives
        // 0.25, outside it. Max keeps a zero width from dividing by zero.
        float dx = (site.x + 0.5f) / Math.Max(1, level.width) - 0.5f;
        float dz = (site.z + 0.5f) / Math.Max(1, level.depth) - 0.5f;
        if (Math.Abs(dx) < 0.17f && Math.Abs(dz) < 0.17f)
        {
            return 4;
        }

        // The larger offset names the side, and an exact diagonal goes to north or south. That
        // offset is at least 0.17 here, so its sign is never in doubt.
        if (Math.Abs(dz) >= Math.Abs(dx))
        {
            return dz > 0f ? 0 : 1;
        }

        return dx > 0f ? 2 : 3;
    }

    /// <summary>
    /// One phrase per region, in the order of Regions, so a caller indexes the result with Region's
    /// number.
    /// </summary>
    private static string[] Phrases(string format)
    {
        var result = new string[Regions.Length];
        for (int i = 0; i < Regions.Length; i++)
        {
            result[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Regions[i]);
        }

        return result;
    }
}
