using System.Globalization;
using System.Text;

/// <summary>
/// Whether a level is decided early: equal computers (one style and difficulty in every seat) play it, and once
/// a second the game notes who holds the most claimed value (the trucks the sites each player owns give, built
/// or not). From that: how often the leader at 30 % of the game goes on to win, how often the lead changes hands
/// at all, and how long the games last. The same for both sets of levels, so the contest rule's figures stand
/// beside the classic ones.
/// </summary>
public static class ContestMatches
{
    public static readonly RivalStyle[] Styles = { RivalStyle.Rusher, RivalStyle.Expander, RivalStyle.Defender, RivalStyle.Opportunist, RivalStyle.Planner };

    /// <summary>One game: its board, who led at 30 % (a base's place, −1 a tie), who won, and how often the lead changed.</summary>
    public sealed record Game(string Campaign, string Board, RivalStyle Style, int Seed, bool Decided, float Seconds, int LeaderAt30, int Winner, int LeadChanges)
    {
        public bool LeaderWon => LeaderAt30 >= 0 && LeaderAt30 == Winner;
    }

    public static Game Play(string campaign, string name, LevelDefinition board, RivalStyle style, Difficulty difficulty, int seed, string dataDirectory)
    {
        var seats = board.Bases.Select(_ => Seat.Styled(style, difficulty)).ToList();
        var ids = board.Bases.Select(b => b.PlayerId).ToList();
        var leaders = new List<int>();
        var result = Match.Play(board, seats, seed, difficulty, Tournament.MaxSteps, dataDirectory, step =>
        {
            if (step % 60 == 0)
            {
                leaders.Add(Leader(ids));
            }
        });

        int at30 = leaders.Count == 0 ? -1 : leaders[(int)(leaders.Count * 0.3)];
        return new Game(campaign, name, style, seed, result.Decided, result.Seconds, at30, result.WinnerBase, Changes(leaders));
    }

    /// <summary>Every board of both folders, every style, on the given seeds (held out from the ones the levels were proven on).</summary>
    public static List<Game> PlayAll(string classicDirectory, string contestDirectory, IReadOnlyList<int> seeds, Difficulty difficulty, string dataDirectory)
    {
        var games = new List<Game>();
        foreach (var (campaign, directory) in new[] { ("classic", classicDirectory), ("contest", contestDirectory) })
        {
            foreach (var file in LevelLibrary.FilesIn(directory))
            {
                var board = LevelFile.Load(file);
                foreach (var style in Styles)
                {
                    foreach (int seed in seeds)
                    {
                        games.Add(Play(campaign, Path.GetFileNameWithoutExtension(file), board, style, difficulty, seed, dataDirectory));
                    }
                }
            }
        }

        return games;
    }

    /// <summary>The table in Markdown: per set of levels, the leader at 30 %, lead changes and lengths.</summary>
    public static string Table(IReadOnlyList<Game> games, IReadOnlyList<int> seeds)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("| Figure | Target (contest) | Classic levels | Contest levels |\n|---|---|---|---|\n");
        var classic = games.Where(g => g.Campaign == "classic").ToList();
        var contest = games.Where(g => g.Campaign == "contest").ToList();
        void Row(string figure, string target, Func<List<Game>, string> of) =>
            text.Append("| ").Append(figure).Append(" | ").Append(target).Append(" | ").Append(of(classic)).Append(" | ").Append(of(contest)).Append(" |\n");
        Row("leader at 30 %", "at most 70 % win", g => Share(g.Where(x => x.LeaderAt30 >= 0), x => x.LeaderWon));
        Row("lead changes at least once", "at least 40 % of games", g => Share(g, x => x.LeadChanges > 0));
        Row("median length at Normal", "1 to 4 min", g => Minutes(Median(g.Select(x => x.Seconds))));
        Row("undecided after 10 min", "none", g => g.Count(x => !x.Decided).ToString(inv));
        Row("games", string.Empty, g => g.Count.ToString(inv));
        text.Append("\nEqual computers in every seat (each of ").Append(string.Join(", ", Styles.Select(RivalStyles.Word)))
            .Append(" at Normal) on every level of each set, seeds ").Append(string.Join(", ", seeds.Select(s => s.ToString(inv))))
            .Append(". The leader is the player whose sites, built or not, give the most trucks, sampled once a second; a tie leads nobody.\n\n");
        text.Append("| Set | Style | Leader at 30 % wins | Lead changes | Median length |\n|---|---|---|---|---|\n");
        foreach (var set in new[] { classic, contest })
        {
            foreach (var style in Styles)
            {
                var of = set.Where(g => g.Style == style).ToList();
                if (of.Count == 0)
                {
                    continue;
                }

                text.Append("| ").Append(of[0].Campaign).Append(" | ").Append(RivalStyles.Word(style)).Append(" | ")
                    .Append(Share(of.Where(x => x.LeaderAt30 >= 0), x => x.LeaderWon)).Append(" | ")
                    .Append(Share(of, x => x.LeadChanges > 0)).Append(" | ").Append(Minutes(Median(of.Select(x => x.Seconds)))).Append(" |\n");
            }
        }

        return text.ToString();
    }

    public static double Rate(IEnumerable<Game> games, Func<Game, bool> counts)
    {
        var list = games.ToList();
        return list.Count == 0 ? 0 : (double)list.Count(counts) / list.Count;
    }

    private static string Share(IEnumerable<Game> games, Func<Game, bool> counts)
    {
        var list = games.ToList();
        return Rate(list, counts).ToString("0%", CultureInfo.InvariantCulture) + " (" + list.Count(counts).ToString(CultureInfo.InvariantCulture)
            + " of " + list.Count.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static string Minutes(float seconds) => (seconds / 60f).ToString("0.0", CultureInfo.InvariantCulture) + " min";

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2f;
    }

    /// <summary>The base whose player holds the most claimed value now, or −1 for a tie.</summary>
    private static int Leader(List<int> ids)
    {
        Span<int> value = stackalloc int[Palette.MaxPlayers];
        foreach (var site in Level.Instance.sites)
        {
            if (!site.playerBase && site.ownerId >= 0 && site.ownerId < value.Length)
            {
                value[site.ownerId] += site.minTrucks;
            }
        }

        int best = -1;
        bool tie = false;
        for (int id = 0; id < value.Length; id++)
        {
            if (best < 0 || value[id] > value[best])
            {
                best = id;
                tie = false;
            }
            else if (value[id] == value[best])
            {
                tie = true;
            }
        }

        return tie || value[best] == 0 ? -1 : ids.IndexOf(best);
    }

    /// <summary>Times the lead passed from one player to another; a tie between them is no change.</summary>
    private static int Changes(List<int> leaders)
    {
        int changes = 0;
        int last = -1;
        foreach (int leader in leaders)
        {
            if (leader < 0)
            {
                continue;
            }

            if (last >= 0 && leader != last)
            {
                changes++;
            }

            last = leader;
        }

        return changes;
    }
}
