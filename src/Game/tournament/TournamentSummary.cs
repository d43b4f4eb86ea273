using System.Globalization;
using System.Text;

/// <summary>
/// What the games of one set of seeds show, against the targets: each difficulty beats the one below it, the
/// planner at Hard beats the level files' own computer, a novice's wins fall level by level without a cliff,
/// a competent player's median level is long enough to plan in and short enough to finish, the proofs hold,
/// and for the population of varied players a ladder on every level. Every rate has its 95 % interval and a
/// target counts as met only when the interval's far end meets it.
/// </summary>
public sealed class TournamentSummary
{
    public const double LadderTarget = 0.65;
    public const double PlannerTarget = 0.90;
    public const double LargestStepDown = 0.25;
    public const float ShortestMedian = 60f;
    public const float LongestMedian = 180f;

    // The population's ladder: points between rungs in sum, the most a rung may beat the one below on a level,
    // what Easy leaves every level at least, and the band Expert keeps every level in.
    public const double RungGap = 0.08;
    public const double LevelInversion = 0.10;
    public const double EasyFloor = 0.80;
    public const double ExpertFloor = 0.05;
    public const double ExpertCeiling = 0.80;

    // Of the competent player's ten seeds on a level, how many different games the computers must make.
    public const int DifferentGames = 5;
    public const int VarietySeeds = 10;

    private readonly int shippedLevels;

    public TournamentSummary(IEnumerable<TournamentRow> rows, int shippedLevels, SeedSet set = SeedSet.Tuning)
    {
        Rows = rows.Where(r => r.Set == set).ToList();
        Set = set;
        this.shippedLevels = shippedLevels;
    }

    public IReadOnlyList<TournamentRow> Rows { get; }

    public SeedSet Set { get; }

    /// <summary>The upper difficulty's points per game (a draw counts half).</summary>
    public WinRate LadderRate(Difficulty upper, RivalStyle? style = null) =>
        Score(Rows.Where(r => r.Experiment == TournamentJob.Ladder && r.Difficulty == upper && (style == null || r.Style == style)));

    public WinRate PlannerRate => Score(Rows.Where(r => r.Experiment == TournamentJob.PlannerVersusRandom));

    /// <summary>The scripted grade's win rate on one shipped level (0-based) at a difficulty.</summary>
    public WinRate HumanRate(SeatKind grade, int level, Difficulty difficulty) =>
        Wins(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == grade && r.Board == level && r.Difficulty == difficulty));

    public WinRate GeneratedHumanRate(SeatKind grade) =>
        Wins(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == grade && r.Board >= shippedLevels));

    /// <summary>The population's win rate on one shipped level (0-based), or on all of them, at a difficulty.</summary>
    public WinRate PopulationRate(Difficulty difficulty, int level = -1) =>
        Wins(Rows.Where(r => r.Experiment == TournamentJob.Population && r.Difficulty == difficulty && (level < 0 || r.Board == level)));

    public bool HasPopulation => Rows.Any(r => r.Experiment == TournamentJob.Population);

    /// <summary>
    /// How many different games (by the print of their course) the competent player's first ten seeds on a
    /// level make at a difficulty. That player never varies, so every difference is the computers'.
    /// </summary>
    public int DistinctGames(int level, Difficulty difficulty) => Rows
        .Where(r => r.Experiment == TournamentJob.Humans && r.Human == SeatKind.Competent && r.Board == level && r.Difficulty == difficulty)
        .OrderBy(r => r.Seed).Take(VarietySeeds)
        .Select(r => r.Course).Distinct().Count();

    public float MedianSeconds(int level) => Median(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == SeatKind.Competent
        && r.Difficulty == Difficulty.Normal && r.Board == level).Select(r => r.Seconds));

    /// <summary>The median over the shipped levels of each level's median length.</summary>
    public float MedianLevelSeconds => Median(Enumerable.Range(0, shippedLevels).Select(MedianSeconds));

    /// <summary>The novice's largest fall from one level to the next at Normal, with the far end of its interval.</summary>
    public (int Level, double Step, double High) LargestNoviceStepDown
    {
        get
        {
            var largest = (Level: 0, Step: 0.0, High: 0.0);
            for (int l = 1; l < shippedLevels; l++)
            {
                var (step, _, high) = HumanRate(SeatKind.Novice, l - 1, Difficulty.Normal).Minus(HumanRate(SeatKind.Novice, l, Difficulty.Normal));
                if (high > largest.High)
                {
                    largest = (l + 1, step, high);
                }
            }

            return largest;
        }
    }

    /// <summary>The competent player wins every level on seeds 1–3 at Normal, the idle one loses every level.</summary>
    public bool ProofsHold => Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Board < shippedLevels && r.Difficulty == Difficulty.Normal
            && r.Human == SeatKind.Competent && r.Seed <= 3).All(r => r.AWon)
        && Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == SeatKind.Idle).All(r => !r.AWon);

    public IEnumerable<(string Target, string Measured, bool Met)> Targets()
    {
        var inv = CultureInfo.InvariantCulture;

        // A share played alone (--only, --no-ladder) is judged on what it played.
        for (var d = Difficulty.Normal; d <= Difficulty.Expert && LadderRate(d).Games > 0; d++)
        {
            var rate = LadderRate(d);
            yield return (Difficulties.Title(d) + " beats " + Difficulties.Title(d - 1) + " in at least 65 %", rate.ToString(), rate.Low >= LadderTarget);
        }

        if (LadderRate(Difficulty.Expert).Games > 0)
        {
            var (a, b, apart) = LeastDistinctPair(Difficulty.Expert);
            yield return ("at Expert every two styles differ on at least two measures by more than their spread over seeds",
                "least apart: " + RivalStyles.Word(a) + " and " + RivalStyles.Word(b) + " on " + apart.ToString(inv), apart >= 2);
        }

        var planner = PlannerRate;
        if (planner.Games > 0)
        {
            yield return ("planner at Hard beats the level files' computer in at least 90 %", planner.ToString(), planner.Low >= PlannerTarget);
        }

        if (!Rows.Any(r => r.Experiment == TournamentJob.Humans))
        {
            foreach (var target in PopulationTargets())
            {
                yield return target;
            }

            yield break;
        }

        var first = HumanRate(SeatKind.Novice, 0, Difficulty.Normal);
        var last = HumanRate(SeatKind.Novice, shippedLevels - 1, Difficulty.Normal);
        yield return ("novice wins fall from level 1 to level " + shippedLevels, first + " to " + last, last.High < first.Low);
        var (level, step, high) = LargestNoviceStepDown;
        yield return ("no step down of a novice's wins larger than 25 points at Normal",
            Points(step) + " to level " + level.ToString(inv) + " (at most " + Points(high) + ")", high <= LargestStepDown);
        float median = MedianLevelSeconds;
        yield return ("median level 60–180 s for a competent player at Normal", median.ToString("0", inv) + " s", median is >= ShortestMedian and <= LongestMedian);
        if (Set == SeedSet.Tuning)
        {
            // The proofs are the level files' own seeds: they belong to the tuning set.
            yield return ("competent player wins every level on seeds 1–3 at Normal; idle player loses every level", ProofsHold ? "yes" : "no", ProofsHold);
        }

        var fewest = (Level: 0, Rung: Difficulty.Easy, Games: int.MaxValue);
        for (int l = 0; l < shippedLevels; l++)
        {
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                int games = DistinctGames(l, d);
                if (games < fewest.Games)
                {
                    fewest = (l + 1, d, games);
                }
            }
        }

        yield return ("ten seeds give at least five different games on every level at every difficulty",
            "fewest: " + fewest.Games.ToString(inv) + " on level " + fewest.Level.ToString(inv) + " at " + Difficulties.Title(fewest.Rung), fewest.Games >= DifferentGames);

        foreach (var target in PopulationTargets())
        {
            yield return target;
        }
    }

    private IEnumerable<(string Target, string Measured, bool Met)> PopulationTargets()
    {
        if (!HasPopulation)
        {
            yield break;
        }

        var inv = CultureInfo.InvariantCulture;
        for (var d = Difficulty.Normal; d <= Difficulty.Expert; d++)
        {
            var (gap, low, _) = PopulationRate(d - 1).Minus(PopulationRate(d));
            yield return ("the population wins " + Difficulties.Title(d - 1) + " at least 8 points more often than " + Difficulties.Title(d),
                Points(gap) + " (at least " + Points(low) + ")", low >= RungGap);
        }

        var worst = (Level: 0, Rung: Difficulty.Normal, Over: double.NegativeInfinity, High: double.NegativeInfinity);
        for (int l = 0; l < shippedLevels; l++)
        {
            for (var d = Difficulty.Normal; d <= Difficulty.Expert; d++)
            {
                var (over, _, up) = PopulationRate(d, l).Minus(PopulationRate(d - 1, l));
                if (up > worst.High)
                {
                    worst = (l + 1, d, over, up);
                }
            }
        }

        yield return ("on no level is a rung won more than 10 points more often than the rung below",
            "worst: level " + worst.Level.ToString(inv) + ", " + Difficulties.Title(worst.Rung) + " " + Points(worst.Over) + " (at most " + Points(worst.High) + ")",
            worst.High <= LevelInversion);

        var easiest = Worst(Difficulty.Easy, r => -r.Low);
        yield return ("the population wins every level at Easy in at least 80 %", "lowest: level " + (easiest.Level + 1).ToString(inv) + " " + easiest.Rate,
            easiest.Rate.Low >= EasyFloor);
        var hardest = Worst(Difficulty.Expert, r => -r.Low);
        yield return ("the population wins every level at Expert in at least 5 %", "lowest: level " + (hardest.Level + 1).ToString(inv) + " " + hardest.Rate,
            hardest.Rate.Low >= ExpertFloor);
        var softest = Worst(Difficulty.Expert, r => r.High);
        yield return ("the population wins no level at Expert in more than 80 %", "highest: level " + (softest.Level + 1).ToString(inv) + " " + softest.Rate,
            softest.Rate.High <= ExpertCeiling);
    }

    /// <summary>The table for docs/: one line per measured figure, with its interval where it is a rate.</summary>
    public string Table(IReadOnlyList<string> levelNames, bool header = true)
    {
        var text = new StringBuilder();
        if (header)
        {
            text.Append("set,table,row,column,value,low,high\n");
        }

        string set = TournamentJob.SetWords[(int)Set];
        void Line(string table, string row, string column, WinRate rate) => text.Append(set).Append(',').Append(table).Append(',').Append(row).Append(',')
            .Append(column).Append(',').Append(Fraction(rate.Rate)).Append(',').Append(Fraction(rate.Low)).Append(',').Append(Fraction(rate.High)).Append('\n');

        for (var d = Difficulty.Normal; d <= Difficulty.Expert; d++)
        {
            foreach (RivalStyle style in Enum.GetValues<RivalStyle>().Where(s => s != RivalStyle.Random))
            {
                Line("ladder win rate", RivalStyles.Word(style), Difficulties.Word(d) + " vs " + Difficulties.Word(d - 1), LadderRate(d, style));
            }
        }

        Line("planner hard vs random", "all boards", "win rate", PlannerRate);
        foreach (var grade in new[] { SeatKind.Novice, SeatKind.Competent })
        {
            string table = grade.ToString().ToLowerInvariant() + " win rate";
            for (int l = 0; l < shippedLevels; l++)
            {
                for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
                {
                    Line(table, levelNames[l], Difficulties.Word(d), HumanRate(grade, l, d));
                }
            }

            Line(table, "generated boards", "normal", GeneratedHumanRate(grade));
        }

        if (HasPopulation)
        {
            for (int l = -1; l < shippedLevels; l++)
            {
                for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
                {
                    Line("population win rate", l < 0 ? "all levels" : levelNames[l], Difficulties.Word(d), PopulationRate(d, l));
                }
            }
        }

        for (int l = 0; l < shippedLevels; l++)
        {
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                text.Append(set).Append(",different games of ten seeds,").Append(levelNames[l]).Append(',').Append(Difficulties.Word(d)).Append(',')
                    .Append(DistinctGames(l, d).ToString(CultureInfo.InvariantCulture)).Append(",,\n");
            }
        }

        for (int l = 0; l < shippedLevels; l++)
        {
            text.Append(set).Append(",competent median seconds,").Append(levelNames[l]).Append(",normal,")
                .Append(MedianSeconds(l).ToString("0.0", CultureInfo.InvariantCulture)).Append(",,\n");
        }

        return text.ToString();
    }

    /// <summary>The measures a personality shows, per game: what the table in docs/ compares.</summary>
    public static readonly string[] Measures =
    {
        "first claim (s)", "share of sites", "trucks per order", "size of claimed sites", "orders feeding its own", "orders at a rival's target",
    };

    /// <summary>
    /// Every ladder game's record of a style at a difficulty (both seats: the upper rung's and the lower's),
    /// one value per measure and game; a game where it never claimed leaves out the measures it has none of.
    /// </summary>
    public List<double>[] PersonalityValues(RivalStyle style, Difficulty difficulty)
    {
        var values = Measures.Select(_ => new List<double>()).ToArray();
        foreach (var row in Rows.Where(r => r.Experiment == TournamentJob.Ladder && r.Style == style))
        {
            foreach (var (record, at) in new[] { (row.RecordA, row.Difficulty), (row.RecordB, row.Difficulty - 1) })
            {
                if (at != difficulty || record == "-")
                {
                    continue;
                }

                var f = record.Split('/').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                double orders = f[1];
                double claims = f[3];
                if (f[0] >= 0)
                {
                    values[0].Add(f[0]);
                }

                values[1].Add(f[7]);
                if (orders > 0)
                {
                    values[2].Add(f[2] / orders);
                    values[4].Add(f[5] / orders);
                    values[5].Add(f[6] / orders);
                }

                if (claims > 0)
                {
                    values[3].Add(f[4] / claims);
                }
            }
        }

        return values;
    }

    /// <summary>
    /// Whether two styles differ on a measure by more than their spread over seeds: the difference of the
    /// means lies outside its 95 % interval.
    /// </summary>
    public static bool Differ(List<double> a, List<double> b)
    {
        if (a.Count < 2 || b.Count < 2)
        {
            return false;
        }

        double spread = 1.96 * Math.Sqrt((Variance(a) / a.Count) + (Variance(b) / b.Count));
        return Math.Abs(a.Average() - b.Average()) > spread;
    }

    /// <summary>The pair of styles at Expert that differ on the fewest measures, and on how many.</summary>
    public (RivalStyle A, RivalStyle B, int Measures) LeastDistinctPair(Difficulty difficulty)
    {
        var styles = Enum.GetValues<RivalStyle>().Where(s => s != RivalStyle.Random).ToList();
        var values = styles.ToDictionary(s => s, s => PersonalityValues(s, difficulty));
        var least = (A: styles[0], B: styles[1], Measures: int.MaxValue);
        for (int i = 0; i < styles.Count; i++)
        {
            for (int j = i + 1; j < styles.Count; j++)
            {
                int differing = Enumerable.Range(0, Measures.Length).Count(m => Differ(values[styles[i]][m], values[styles[j]][m]));
                if (differing < least.Measures)
                {
                    least = (styles[i], styles[j], differing);
                }
            }
        }

        return least;
    }

    /// <summary>The personalities' table for docs/: each style's measures at each difficulty, mean ± spread over seeds.</summary>
    public string PersonalityTable()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
        {
            var (a, b, fewest) = LeastDistinctPair(d);
            text.Append("\n## ").Append(Difficulties.Title(d)).Append("\n\n")
                .Append("Least apart: ").Append(RivalStyles.Word(a)).Append(" and ").Append(RivalStyles.Word(b)).Append(", on ")
                .Append(fewest.ToString(inv)).Append(" of the ").Append(Measures.Length.ToString(inv)).Append(" measures.\n\n")
                .Append("| style | ").Append(string.Join(" | ", Measures)).Append(" |\n|---|").Append(string.Concat(Measures.Select(_ => "---|"))).Append('\n');
            foreach (RivalStyle style in Enum.GetValues<RivalStyle>().Where(s => s != RivalStyle.Random))
            {
                text.Append("| ").Append(RivalStyles.Word(style));
                foreach (var v in PersonalityValues(style, d))
                {
                    text.Append(" | ").Append(v.Count == 0 ? "–" : v.Average().ToString("0.00", inv) + " ± " + Math.Sqrt(Variance(v)).ToString("0.00", inv));
                }

                text.Append(" |\n");
            }
        }

        return text.ToString();
    }

    private static double Variance(List<double> values)
    {
        if (values.Count < 2)
        {
            return 0;
        }

        double mean = values.Average();
        return values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1);
    }

    private (int Level, WinRate Rate) Worst(Difficulty difficulty, Func<WinRate, double> badness)
    {
        var worst = (Level: 0, Rate: PopulationRate(difficulty, 0));
        for (int l = 1; l < shippedLevels; l++)
        {
            var rate = PopulationRate(difficulty, l);
            if (badness(rate) > badness(worst.Rate))
            {
                worst = (l, rate);
            }
        }

        return worst;
    }

    private static string Points(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + " points";

    private static string Fraction(double value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    private static WinRate Wins(IEnumerable<TournamentRow> games) => WinRate.Of(games.Select(g => g.AWon ? 1.0 : 0.0));

    private static WinRate Score(IEnumerable<TournamentRow> games) => WinRate.Of(games.Select(g => g.Points));

    private static float Median(IEnumerable<float> values)
    {
        var list = values.Order().ToList();
        return list.Count == 0 ? 0f : list.Count % 2 == 1 ? list[list.Count / 2] : (list[list.Count / 2 - 1] + list[list.Count / 2]) / 2f;
    }
}
