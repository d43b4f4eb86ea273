using System.Globalization;
using System.Text;

/// <summary>One played tournament game, as a line of the games table.</summary>
public sealed record TournamentRow(int Id, string Experiment, int Board, string BoardName, RivalStyle Style, Difficulty Difficulty,
    SeatKind Human, int Seating, int Seed, char WinnerSide, bool Decided, int Steps, string Fleets)
{
    public const string Header = "id,experiment,board,board_name,style,difficulty,human,seating,seed,winner_side,decided,steps,seconds,fleets";

    public float Seconds => Steps * GameSession.StepSeconds;

    public bool AWon => WinnerSide == 'A';

    /// <summary>The two largest fleets are equal: the game gives it to the player listed first, the table calls it a draw.</summary>
    public bool Draw
    {
        get
        {
            var fleets = Fleets.Split(' ').Select(f => int.Parse(f, CultureInfo.InvariantCulture)).OrderDescending().ToList();
            return fleets.Count > 1 && fleets[0] == fleets[1];
        }
    }

    /// <summary>Side A's points between two sides: 1 a win, ½ a draw.</summary>
    public double Points => Draw ? 0.5 : AWon ? 1 : 0;

    public string ToCsv()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(',', Id.ToString(inv), Experiment, Board.ToString(inv), BoardName, RivalStyles.Word(Style),
            Difficulties.Word(Difficulty), Human.ToString().ToLowerInvariant(), Seating.ToString(inv), Seed.ToString(inv),
            WinnerSide.ToString(), Decided ? "yes" : "no", Steps.ToString(inv), Seconds.ToString("0.0", inv), Fleets);
    }

    public static TournamentRow Parse(string line)
    {
        var f = line.Split(',');
        var inv = CultureInfo.InvariantCulture;
        return new TournamentRow(int.Parse(f[0], inv), f[1], int.Parse(f[2], inv), f[3],
            (RivalStyle)Array.IndexOf(RivalStyles.Words, f[4]), (Difficulty)Array.IndexOf(Difficulties.Words, f[5]),
            Enum.Parse<SeatKind>(f[6], ignoreCase: true), int.Parse(f[7], inv), int.Parse(f[8], inv), f[9][0], f[10] == "yes",
            int.Parse(f[11], inv), f[13]);
    }
}

/// <summary>
/// Personalities and difficulties against each other and against graded scripted humans, on every shipped
/// level and on generated boards. The games are independent, so any process can play any share of them.
/// </summary>
public sealed class Tournament
{
    /// <summary>Ten minutes of game time; a game still open then counts as undecided.</summary>
    public const int MaxSteps = 60 * 600;

    private static readonly RivalStyle[] Styled = { RivalStyle.Rusher, RivalStyle.Expander, RivalStyle.Defender, RivalStyle.Opportunist, RivalStyle.Planner };

    private readonly List<(string Name, Func<LevelDefinition> Load)> boards = new();
    private readonly Dictionary<int, LevelDefinition> loaded = new();

    /// <param name="levelsDirectory">The shipped level files.</param>
    /// <param name="generatedBoards">How many generated boards join them (seeds 1, 2, …).</param>
    public Tournament(string levelsDirectory, int generatedBoards)
    {
        foreach (var file in LevelLibrary.FilesIn(levelsDirectory))
        {
            boards.Add((Path.GetFileNameWithoutExtension(file), () => LevelFile.Load(file)));
        }

        ShippedCount = boards.Count;
        for (int seed = 1; seed <= generatedBoards; seed++)
        {
            int s = seed;
            boards.Add(("generated-" + s.ToString(CultureInfo.InvariantCulture), () => GeneratedBoard.Build(s)));
        }
    }

    public int ShippedCount { get; }

    public int BoardCount => boards.Count;

    /// <summary>
    /// Every game, in a fixed order. <paramref name="humanSeeds"/> seeds per shipped level and difficulty for
    /// each scripted grade; the computer games play each board once per seating.
    /// </summary>
    public List<TournamentJob> Jobs(int humanSeeds, bool ladder = true)
    {
        var jobs = new List<TournamentJob>();
        int id = 0;
        for (int b = 0; b < BoardCount; b++)
        {
            for (int seating = 0; seating < 2; seating++)
            {
                int seed = 1000 + b * 2 + seating;
                if (ladder)
                {
                    foreach (var style in Styled)
                    {
                        for (var upper = Difficulty.Normal; upper <= Difficulty.Expert; upper++)
                        {
                            jobs.Add(new TournamentJob(id++, TournamentJob.Ladder, b, seed, seating, style, upper, SeatKind.Idle));
                        }
                    }
                }

                jobs.Add(new TournamentJob(id++, TournamentJob.PlannerVersusRandom, b, seed, seating, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle));
            }
        }

        foreach (var grade in new[] { SeatKind.Novice, SeatKind.Competent, SeatKind.Idle })
        {
            for (int b = 0; b < BoardCount; b++)
            {
                bool shipped = b < ShippedCount;
                for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
                {
                    // Generated boards and the idle player are played at Normal only.
                    if ((!shipped || grade == SeatKind.Idle) && d != Difficulty.Normal)
                    {
                        continue;
                    }

                    int seeds = shipped ? humanSeeds : 1;
                    for (int seed = 1; seed <= seeds; seed++)
                    {
                        jobs.Add(new TournamentJob(id++, TournamentJob.Humans, b, seed, 0, RivalStyle.Random, d, grade));
                    }
                }
            }
        }

        return jobs;
    }

    public TournamentRow Play(TournamentJob job, string dataDirectory)
    {
        if (!loaded.TryGetValue(job.Board, out var board))
        {
            board = boards[job.Board].Load();
            loaded[job.Board] = board;
        }

        var (seats, sides) = job.SeatsFor(board);
        var result = Match.Play(board, seats, job.Seed, job.LevelDifficulty, MaxSteps, dataDirectory);
        return new TournamentRow(job.Id, job.Experiment, job.Board, boards[job.Board].Name, job.Style, job.Upper, job.Human,
            job.Seating, job.Seed, result.Decided ? sides[result.WinnerBase] : '-', result.Decided, result.Steps,
            string.Join(' ', result.Fleets));
    }
}

/// <summary>
/// What the games show, against the targets: each difficulty beats the one below it, the planner at Hard
/// beats the level files' own computer, a novice's wins fall level by level without a cliff, a competent
/// player's median level is long enough to plan in and short enough to finish, the proofs hold.
/// </summary>
public sealed class TournamentSummary(IReadOnlyList<TournamentRow> rows, int shippedLevels)
{
    public const double LadderTarget = 0.65;
    public const double PlannerTarget = 0.90;
    public const double LargestStepDown = 0.25;
    public const float ShortestMedian = 60f;
    public const float LongestMedian = 180f;

    public IReadOnlyList<TournamentRow> Rows { get; } = rows;

    /// <summary>The upper difficulty's points per game (a draw counts half).</summary>
    public double LadderRate(Difficulty upper, RivalStyle? style = null) =>
        Score(Rows.Where(r => r.Experiment == TournamentJob.Ladder && r.Difficulty == upper && (style == null || r.Style == style)));

    public double PlannerRate => Score(Rows.Where(r => r.Experiment == TournamentJob.PlannerVersusRandom));

    /// <summary>The scripted grade's win rate on one shipped level (0-based) at a difficulty.</summary>
    public double HumanRate(SeatKind grade, int level, Difficulty difficulty) =>
        Rate(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == grade && r.Board == level && r.Difficulty == difficulty));

    public double GeneratedHumanRate(SeatKind grade) =>
        Rate(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == grade && r.Board >= shippedLevels));

    public float MedianSeconds(int level) => Median(Rows.Where(r => r.Experiment == TournamentJob.Humans && r.Human == SeatKind.Competent
        && r.Difficulty == Difficulty.Normal && r.Board == level).Select(r => r.Seconds));

    /// <summary>The median over the shipped levels of each level's median length.</summary>
    public float MedianLevelSeconds => Median(Enumerable.Range(0, shippedLevels).Select(MedianSeconds));

    public double LargestNoviceStepDown
    {
        get
        {
            double largest = 0;
            for (int l = 1; l < shippedLevels; l++)
            {
                largest = Math.Max(largest, HumanRate(SeatKind.Novice, l - 1, Difficulty.Normal) - HumanRate(SeatKind.Novice, l, Difficulty.Normal));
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
        for (var d = Difficulty.Normal; d <= Difficulty.Expert; d++)
        {
            double rate = LadderRate(d);
            yield return (Difficulties.Title(d) + " beats " + Difficulties.Title(d - 1) + " in at least 65 %", rate.ToString("0.0 %", inv), rate >= LadderTarget);
        }

        yield return ("planner at Hard beats the level files' computer in at least 90 %", PlannerRate.ToString("0.0 %", inv), PlannerRate >= PlannerTarget);
        double first = HumanRate(SeatKind.Novice, 0, Difficulty.Normal);
        double last = HumanRate(SeatKind.Novice, shippedLevels - 1, Difficulty.Normal);
        yield return ("novice wins fall from level 1 to level " + shippedLevels, first.ToString("0 %", inv) + " to " + last.ToString("0 %", inv), last < first);
        yield return ("no step down of a novice's wins larger than 25 points", (LargestNoviceStepDown * 100).ToString("0", inv) + " points", LargestNoviceStepDown <= LargestStepDown);
        float median = MedianLevelSeconds;
        yield return ("median level 60–180 s for a competent player at Normal", median.ToString("0", inv) + " s", median is >= ShortestMedian and <= LongestMedian);
        yield return ("competent player wins every level on seeds 1–3 at Normal; idle player loses every level", ProofsHold ? "yes" : "no", ProofsHold);
    }

    /// <summary>The table for docs/: one line per measured figure.</summary>
    public string Table(IReadOnlyList<string> levelNames)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("table,row,column,value\n");
        for (var d = Difficulty.Normal; d <= Difficulty.Expert; d++)
        {
            foreach (RivalStyle style in Enum.GetValues<RivalStyle>().Where(s => s != RivalStyle.Random))
            {
                text.Append("ladder win rate,").Append(RivalStyles.Word(style)).Append(',').Append(Difficulties.Word(d)).Append(" vs ")
                    .Append(Difficulties.Word(d - 1)).Append(',').Append(LadderRate(d, style).ToString("0.000", inv)).Append('\n');
            }
        }

        text.Append("planner hard vs random,all boards,win rate,").Append(PlannerRate.ToString("0.000", inv)).Append('\n');
        foreach (var grade in new[] { SeatKind.Novice, SeatKind.Competent })
        {
            for (int l = 0; l < shippedLevels; l++)
            {
                for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
                {
                    text.Append(grade.ToString().ToLowerInvariant()).Append(" win rate,").Append(levelNames[l]).Append(',')
                        .Append(Difficulties.Word(d)).Append(',').Append(HumanRate(grade, l, d).ToString("0.000", inv)).Append('\n');
                }
            }

            text.Append(grade.ToString().ToLowerInvariant()).Append(" win rate,generated boards,normal,")
                .Append(GeneratedHumanRate(grade).ToString("0.000", inv)).Append('\n');
        }

        for (int l = 0; l < shippedLevels; l++)
        {
            text.Append("competent median seconds,").Append(levelNames[l]).Append(",normal,").Append(MedianSeconds(l).ToString("0.0", inv)).Append('\n');
        }

        return text.ToString();
    }

    private static double Rate(IEnumerable<TournamentRow> games)
    {
        int n = 0;
        int won = 0;
        foreach (var g in games)
        {
            n++;
            won += g.AWon ? 1 : 0;
        }

        return n == 0 ? 0 : (double)won / n;
    }

    private static double Score(IEnumerable<TournamentRow> games)
    {
        int n = 0;
        double points = 0;
        foreach (var g in games)
        {
            n++;
            points += g.Points;
        }

        return n == 0 ? 0 : points / n;
    }

    private static float Median(IEnumerable<float> values)
    {
        var list = values.Order().ToList();
        return list.Count == 0 ? 0f : list.Count % 2 == 1 ? list[list.Count / 2] : (list[list.Count / 2 - 1] + list[list.Count / 2]) / 2f;
    }
}
