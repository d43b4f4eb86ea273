/// <summary>
/// Up to three stars for a win: one for the win, a second for a clear margin (at least a quarter more trucks
/// than the strongest rival), a third for that margin within the level's par time.
/// </summary>
public static class Stars
{
    public const float Margin = 1.25f;

    /// <summary>The level's par in seconds: all its build work shared among every player's starting trucks, twice over.</summary>
    public static float Par(Level level)
    {
        float work = 0f;
        foreach (var site in level.sites)
        {
            if (!site.playerBase)
            {
                work += site.buildPoints;
            }
        }

        int trucks = 0;
        foreach (var player in level.players)
        {
            trucks += player.startingTrucksCount;
        }

        return 2f * work / Math.Max(1, trucks);
    }

    public static int For(bool won, int ours, int strongestRival, float seconds, float par)
    {
        if (!won)
        {
            return 0;
        }

        if (ours < strongestRival * Margin)
        {
            return 1;
        }

        return seconds <= par ? 3 : 2;
    }

    public static string Glyphs(int stars) => new string('\u2605', stars) + new string('\u2606', 3 - stars);
}
