using System.Globalization;

/// <summary>One played tournament game, as a line of the games table.</summary>
public sealed record TournamentRow(int Id, string Experiment, int Board, string BoardName, RivalStyle Style, Difficulty Difficulty,
    SeatKind Human, int Seating, int Seed, char WinnerSide, bool Decided, int Steps, string Fleets, SeedSet Set = SeedSet.Tuning, int Member = -1,
    string Course = "", string RecordA = "-", string RecordB = "-")
{
    public const string Header = "id,experiment,board,board_name,style,difficulty,human,seating,seed,winner_side,decided,steps,seconds,fleets,set,member,course,record_a,record_b";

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
            WinnerSide.ToString(), Decided ? "yes" : "no", Steps.ToString(inv), Seconds.ToString("0.0", inv), Fleets,
            TournamentJob.SetWords[(int)Set], Member.ToString(inv), Course, RecordA, RecordB);
    }

    public static TournamentRow Parse(string line)
    {
        var f = line.Split(',');
        var inv = CultureInfo.InvariantCulture;
        return new TournamentRow(int.Parse(f[0], inv), f[1], int.Parse(f[2], inv), f[3],
            (RivalStyle)Array.IndexOf(RivalStyles.Words, f[4]), (Difficulty)Array.IndexOf(Difficulties.Words, f[5]),
            Enum.Parse<SeatKind>(f[6], ignoreCase: true), int.Parse(f[7], inv), int.Parse(f[8], inv), f[9][0], f[10] == "yes",
            int.Parse(f[11], inv), f[13], (SeedSet)Array.IndexOf(TournamentJob.SetWords, f[14]), int.Parse(f[15], inv), f[16], f[17], f[18]);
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

    /// <summary>Seeds of the held-out set lie this far from the tuning set's, beyond any seed a tuning run used.</summary>
    public const int HeldOutOffset = 700_000;

    /// <summary>The novice at Normal plays this many seeds a level by default: its ramp is judged step by step.</summary>
    public const int NoviceRampSeeds = 100;

    /// <summary>
    /// Every game of a set of seeds, in a fixed order. <paramref name="humanSeeds"/> seeds per shipped level
    /// and difficulty for each scripted grade; the computer games play each board once per seating; each of
    /// the <paramref name="population"/> varied players plays every shipped level at every difficulty. The
    /// novice at Normal plays at least <paramref name="noviceSeeds"/> seeds a level.
    /// </summary>
    public List<TournamentJob> Jobs(int humanSeeds, bool ladder = true, int population = 0, SeedSet set = SeedSet.Tuning, int firstId = 0,
        int noviceSeeds = NoviceRampSeeds)
    {
        var jobs = new List<TournamentJob>();
        int id = firstId;
        int offset = set == SeedSet.HeldOut ? HeldOutOffset : 0;
        for (int b = 0; b < BoardCount; b++)
        {
            for (int seating = 0; seating < 2; seating++)
            {
                int seed = offset + 1000 + b * 2 + seating;
                if (ladder)
                {
                    foreach (var style in Styled)
                    {
                        for (var upper = Difficulty.Normal; upper <= Difficulty.Expert; upper++)
                        {
                            jobs.Add(new TournamentJob(id++, TournamentJob.Ladder, b, seed, seating, style, upper, SeatKind.Idle, set));
                        }
                    }
                }

                jobs.Add(new TournamentJob(id++, TournamentJob.PlannerVersusRandom, b, seed, seating, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle, set));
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

                    int seeds = !shipped ? 1 : grade == SeatKind.Novice && d == Difficulty.Normal ? Math.Max(humanSeeds, noviceSeeds) : humanSeeds;
                    for (int seed = 1; seed <= seeds; seed++)
                    {
                        jobs.Add(new TournamentJob(id++, TournamentJob.Humans, b, offset + seed, 0, RivalStyle.Random, d, grade, set));
                    }
                }
            }
        }

        for (int b = 0; b < ShippedCount; b++)
        {
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                for (int member = 0; member < population; member++)
                {
                    // Each member meets every rung on the same seed, so the rungs differ by the computers alone.
                    jobs.Add(new TournamentJob(id++, TournamentJob.Population, b, offset + 2000 + member, 0, RivalStyle.Random, d, SeatKind.Varied, set, member));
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
            string.Join(' ', result.Fleets), job.Set, job.Member, result.Course.ToString("x16", CultureInfo.InvariantCulture),
            RecordOf(result, sides, 'A'), RecordOf(result, sides, 'B'));
    }

    private static string RecordOf(MatchResult result, char[] sides, char side)
    {
        int b = Array.IndexOf(sides, side);
        return b >= 0 && result.Records != null ? result.Records[b] : "-";
    }
}

