/*
 * Plays a long list of games in worker processes and judges the gathered results against targets.
 * Run builds the same job list in the parent and in each worker, so a batch number alone tells a
 * worker which games are its own. The parent's tasks claim batch numbers, RunWorker starts this
 * program again for each one, and the rows come back over standard output into one locked list.
 * Once every row is there, the parent sorts them, writes the tables and has Chart draw the
 * pictures. Contest is a separate path that plays its games in this process and starts no workers.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

// The tournament: every game headless, spread over worker processes of this same program (the engine's
// world is one per process), rows gathered here under a progress bar, then the tables and the charts.
// `--help` lists the options. --only plays a share of the games while a rival is tuned (for example
// --only ladder:expert or --only population:expert:4); its tables cover that share alone, so write them away
// from docs/. Tune on --set tuning; the targets are judged on the held-out set, whose seeds and players no
// tuning run has seen. --contest plays equal computers on the shipped and the contest levels (--seeds
// held-out seeds from 7001) and writes docs/contest.md.
var inv = CultureInfo.InvariantCulture;

// Games one worker process plays before it ends.
const int Batch = 120;
var workersOption = Whole("--workers", "worker processes (default: a quarter of the cores)", Math.Max(1, Environment.ProcessorCount / 4), 1);
var seedsOption = Whole("--seeds", "seeds per shipped level and difficulty for the novice and competent scripted players", 10, 1);
var noviceOption = Whole("--novice-seeds", "seeds per shipped level for the novice at Normal, whose ramp is judged step by step", Tournament.NoviceRampSeeds, 1);
var populationOption = Whole("--population", "varied scripted players, each playing every shipped level at every difficulty", 100, 0);
// The least value is 0 here and for the population, so either group can be left out; seeds and
// workers need at least 1.
var generatedOption = Whole("--generated", "generated boards beside the shipped levels (seeds 1, 2, …)", 50, 0);
var setOption = new Option<string>("--set")
{
    Description = "the seeds to play: tuning, held-out, or both (the targets are judged on held-out)",
    DefaultValueFactory = _ => "both",
};
// Run turns the word into a SeedSet by its index in SetWords, so other words have to be refused
// while parsing.
setOption.AcceptOnlyFromAmong("tuning", "held-out", "both");
var outOption = new Option<string>("--out") { Description = "where the tables and charts go", DefaultValueFactory = _ => "docs" };
var levelsOption = new Option<string>("--levels") { Description = "the level files", DefaultValueFactory = _ => LevelLibrary.ShippedDirectory };
var quickOption = new Option<bool>("--quick") { Description = "one seed, two generated boards, three varied players, no ladder" };
var noLadderOption = new Option<bool>("--no-ladder") { Description = "leave out the computer-against-computer ladder" };
var onlyOption = new Option<string>("--only") { Description = "play only the share EXPERIMENT[:DIFFICULTY][:STYLE or LEVEL][,…]" };
var contestOption = new Option<bool>("--contest") { Description = "play equal computers on the shipped and the contest levels (--seeds held-out seeds from 7001) and write contest.md" };
// The default of -1 marks the parent; 0 and up is the number of the batch to play.
var workerOption = new Option<int>("--worker") { Description = "play this batch of games (started by the tournament itself)", Hidden = true, DefaultValueFactory = _ => -1 };

var root = new RootCommand("The tournament: personalities, difficulties and scripted players on every level; tables and charts for docs/.")
{
    workersOption, seedsOption, noviceOption, populationOption, generatedOption, setOption, outOption, levelsOption, quickOption, noLadderOption, onlyOption,
    contestOption, workerOption,
};
root.SetAction((parse, cancel) => Run(parse));
return await root.Parse(args).InvokeAsync();

async Task<int> Run(ParseResult parse)
{
    int workers = parse.GetValue(workersOption);
    int seeds = parse.GetValue(seedsOption);
    int population = parse.GetValue(populationOption);
    int novice = parse.GetValue(noviceOption);
    int generated = parse.GetValue(generatedOption);
    bool ladder = !parse.GetValue(noLadderOption);
    // The shortcut is applied after the options are read, so it overrides an explicit --seeds,
    // --novice-seeds, --generated, --population or ladder choice.
    if (parse.GetValue(quickOption))
    {
        (seeds, novice, generated, population, ladder) = (1, 1, 2, 3, false);
    }

    string setWord = parse.GetValue(setOption)!;
    // Tuning comes before held-out, and the charts later take the last set, so this order decides
    // what they show. A single word is cast from its index, which ties the order of SetWords to
    // the values of SeedSet.
    var sets = setWord == "both" ? new[] { SeedSet.Tuning, SeedSet.HeldOut } : new[] { (SeedSet)Array.IndexOf(TournamentJob.SetWords, setWord) };
    string levels = parse.GetValue(levelsOption)!;
    string output = parse.GetValue(outOption)!;
    string? only = parse.GetValue(onlyOption);
    int worker = parse.GetValue(workerOption);
    // The contest leaves before any job list is built; of the options read above it uses only the
    // output folder and the seed count.
    if (parse.GetValue(contestOption))
    {
        return Contest(output, seeds);
    }

    var tournament = new Tournament(levels, generated);
    var jobs = new List<TournamentJob>();
    foreach (var set in sets)
    {
        // Jobs is told how many jobs stand before its set: 0 for the first set, the size of the
        // first set for the second.
        jobs.AddRange(tournament.Jobs(seeds, ladder, population, set, jobs.Count, novice));
    }

    if (only != null)
    {
        // A job stays when at least one of the comma-separated shares matches it. The filter keeps
        // the order and runs in parent and worker alike, so batch numbers still point at the same
        // games on both sides.
        jobs = jobs.Where(job => only.Split(',').Any(share => TournamentJob.Matches(job, share))).ToList();
    }

    if (worker >= 0)
    {
        // A worker plays one batch and prints one row a game; the parent counts them as they come.
        string data = Path.Combine(Path.GetTempPath(), "gravelhold-tournament-" + Environment.ProcessId.ToString(inv));
        // Batch 2 covers jobs 240 to 359; Min cuts the last batch short where the list ends.
        for (int j = worker * Batch; j < Math.Min(jobs.Count, (worker + 1) * Batch); j++)
        {
            // The prefix lets the parent tell a result from anything else printed, and the flush
            // moves its progress bar after each game rather than at the end of the batch.
            Console.Out.WriteLine("ROW," + tournament.Play(jobs[j], data).ToCsv());
            Console.Out.Flush();
        }

        // A folder that is missing or still in use raises an IOException; it is ignored so that
        // leftover temporary files do not fail a batch whose rows are already printed.
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    // Workers get the options as resolved here, so a shortcut such as --quick means the same to all of them.
    var passed = new List<string>
    {
        "--workers", workers.ToString(inv), "--seeds", seeds.ToString(inv), "--novice-seeds", novice.ToString(inv), "--population", population.ToString(inv),
        "--generated", generated.ToString(inv), "--set", setWord, "--levels", levels,
    };
    // --quick itself is not handed on, so its effect on the ladder has to travel as --no-ladder.
    if (!ladder)
    {
        passed.Add("--no-ladder");
    }

    // Without the same filter a worker would cut its batch from the full list and play other games
    // than the parent counted.
    if (only != null)
    {
        passed.AddRange(new[] { "--only", only });
    }

    var rows = new List<TournamentRow>();
    var started = Stopwatch.StartNew();
    await AnsiConsole.Progress()
        .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
        .StartAsync(async context =>
        {
            var bar = context.AddTask("[bold]" + jobs.Count.ToString(inv) + " games on " + tournament.BoardCount.ToString(inv) + " boards[/]", maxValue: jobs.Count);
            // A process plays one batch and ends, so what a game leaves behind never piles up; at most
            // --workers of them run at once.
            int batches = (jobs.Count + Batch - 1) / Batch;
            // The next batch to claim, shared by all the worker tasks. With 250 jobs there are
            // (250 + 119) / 120 = 3 batches, numbered 0 to 2.
            int next = 0;
            var running = new List<Task>();
            for (int w = 0; w < workers; w++)
            {
                running.Add(Task.Run(async () =>
                {
                    int batch;
                    // Increment returns the new value, so taking 1 off gives each task a batch
                    // number no other task gets. A task ends when its number reaches the batch
                    // count.
                    while ((batch = Interlocked.Increment(ref next) - 1) < batches)
                    {
                        // Waiting here before claiming again keeps each task to one process at a
                        // time, which is what holds the total to the number of workers.
                        await RunWorker(batch, passed, line =>
                        {
                            // Rows arrive from several tasks at once, and neither the list nor the
                            // pairing of row and bar step would hold without the lock.
                            lock (rows)
                            {
                                rows.Add(TournamentRow.Parse(line));
                                bar.Increment(1);
                            }
                        });
                    }
                }));
            }

            await Task.WhenAll(running);
        });

    // Batches end in any order; sorting by id makes the written table independent of timing.
    rows.Sort((a, b) => a.Id.CompareTo(b.Id));
    // A failed worker shows up here as missing rows. Stopping before the first write leaves the
    // earlier tables and charts untouched instead of replacing them with figures from part of the
    // games.
    if (rows.Count != jobs.Count)
    {
        AnsiConsole.MarkupLine("[red]only " + rows.Count.ToString(inv) + " of " + jobs.Count.ToString(inv) + " games came back[/]");
        return 1;
    }

    Directory.CreateDirectory(output);
    var names = LevelLibrary.FilesIn(levels).Select(f => Path.GetFileNameWithoutExtension(f)!).ToList();
    File.WriteAllLines(Path.Combine(output, "tournament-games.csv"), new[] { TournamentRow.Header }.Concat(rows.Select(r => r.ToCsv())));
    var summaries = sets.Select(set => new TournamentSummary(rows, tournament.ShippedCount, set)).ToList();
    // Only the first summary prints its header, so the tables of both sets join into one CSV.
    File.WriteAllText(Path.Combine(output, "tournament.csv"), string.Concat(summaries.Select((s, i) => s.Table(names, header: i == 0))));

    // The charts show the set the targets are judged on.
    var shown = summaries[^1];
    // With no ladder games at Expert, as after --no-ladder, the file is not written and one from
    // an earlier run stays as it was.
    if (shown.LadderRate(Difficulty.Expert).Games > 0)
    {
        File.WriteAllText(Path.Combine(output, "personalities.md"), "# The personalities at each difficulty\n\n"
            + "Made by the tournament (`dotnet run -c Release --project bench/Gravelhold.Tournament`) from its ladder games on the "
            + TournamentJob.SetWords[(int)shown.Set] + " seeds: every style against itself one difficulty apart, on every shipped level and "
            + "generated board, both seats. Each figure is the mean over games ± its spread (standard deviation); two styles differ on a "
            + "measure when their means lie further apart than the 95 % interval of the difference. A share is of the orders it gave; "
            + "the share of sites is of all sites at the end.\n" + shown.PersonalityTable());
    }

    Chart.Write(shown, tournament.ShippedCount, Path.Combine(output, "tournament.png"));
    if (shown.HasPopulation)
    {
        Chart.WriteLevels(shown, names, output);
    }

    bool all = true;
    foreach (var summary in summaries)
    {
        var table = new Table().Title(TournamentJob.SetWords[(int)summary.Set] + " seeds").AddColumn("Target").AddColumn("Measured (95 % interval)").AddColumn("Met");
        foreach (var (target, measured, met) in summary.Targets())
        {
            // A missed target counts towards the exit code only in the set the charts show; a miss
            // in the other set still appears as "no" in its table.
            all &= met || summary != shown;
            table.AddRow(Markup.Escape(target), Markup.Escape(measured), met ? "[green]yes[/]" : "[red]no[/]");
        }

        AnsiConsole.Write(table);
    }

    AnsiConsole.MarkupLine(rows.Count.ToString(inv) + " games in " + started.Elapsed.TotalSeconds.ToString("0", inv) + " s; tables and charts in " + Markup.Escape(output));
    return all ? 0 : 1;
}

// Builds a whole-number option with a default and a lower bound. A smaller value becomes a parse
// error, so Run can divide the work without checking the numbers again.
static Option<int> Whole(string name, string description, int fallback, int least)
{
    var option = new Option<int>(name) { Description = description, DefaultValueFactory = _ => fallback };
    option.Validators.Add(result =>
    {
        if (result.GetValueOrDefault<int>() < least)
        {
            result.AddError(name + " takes a whole number of at least " + least.ToString(CultureInfo.InvariantCulture) + ".");
        }
    });
    return option;
}

// Plays every contest game at Normal in this process, prints the table and writes it with one CSV
// line a game. The result is 0 whatever the games show, since no target is judged here.
static int Contest(string output, int count)
{
    // Held out: the levels were proven on seeds 1–5 and the tournament plays 1000 and up.
    int[] seeds = Enumerable.Range(7001, count).ToArray();
    Stage.ConsoleLogSink.Muted = true;
    // The process id gives each run its own data folder, which is removed once the tables are
    // written.
    string data = Path.Combine(Path.GetTempPath(), "gravelhold-contest-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    var games = ContestMatches.PlayAll(LevelLibrary.ShippedDirectory, ContestCampaign.Directory, seeds, Difficulty.Normal, data);
    Directory.CreateDirectory(output);
    string table = ContestMatches.Table(games, seeds);
    File.WriteAllText(Path.Combine(output, "contest.md"), "# Contested ground: is a level decided early?\n\n" + table);
    File.WriteAllLines(Path.Combine(output, "contest-games.csv"), new[] { "campaign,board,style,seed,decided,seconds,leader_at_30,winner,lead_changes" }
        .Concat(games.Select(g => string.Join(',', g.Campaign, g.Board, RivalStyles.Word(g.Style), g.Seed.ToString(CultureInfo.InvariantCulture),
            g.Decided ? "yes" : "no", g.Seconds.ToString("0.0", CultureInfo.InvariantCulture), g.LeaderAt30.ToString(CultureInfo.InvariantCulture),
            g.Winner.ToString(CultureInfo.InvariantCulture), g.LeadChanges.ToString(CultureInfo.InvariantCulture)))));
    Console.Out.Write(table);
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }

    return 0;
}

// Runs one batch in a child process and hands each row to onRow as it is printed, without the
// prefix. A batch that fails is reported and not thrown, so the calling task goes on to its next
// batch; Run notices the missing rows afterwards.
static async Task RunWorker(int index, List<string> args, Action<string> onRow)
{
    // The same executable is started again, with its output redirected so that the rows can be
    // read and stray text does not disturb the progress bar.
    var start = new ProcessStartInfo(Environment.ProcessPath!)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    // Run through the dotnet host, the worker needs the program's own file first.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
    {
        start.ArgumentList.Add(typeof(Chart).Assembly.Location);
    }

    foreach (var a in args)
    {
        start.ArgumentList.Add(a);
    }

    start.ArgumentList.Add("--worker");
    start.ArgumentList.Add(index.ToString(CultureInfo.InvariantCulture));
    using var process = Process.Start(start)!;
    // Errors are collected while the rows are read; left until the end, a worker with much to say
    // could fill that pipe and stall.
    var errors = process.StandardError.ReadToEndAsync();
    string? line;
    while ((line = await process.StandardOutput.ReadLineAsync()) != null)
    {
        // Lines without the prefix are dropped. The slice takes off its four characters, comma
        // included, which leaves the text TournamentRow.Parse expects.
        if (line.StartsWith("ROW,", StringComparison.Ordinal))
        {
            onRow(line[4..]);
        }
    }

    await process.WaitForExitAsync();
    if (process.ExitCode != 0)
    {
        AnsiConsole.MarkupLine("[red]batch " + index + " failed[/]: " + Markup.Escape(await errors));
    }
}

/// <summary>The picture: win rate by level and difficulty for both scripted grades.</summary>
internal static class Chart
{
    /// <summary>
    /// Draws one line for each grade and difficulty: the colour tells the difficulty, while a thick
    /// solid line is the competent player and a thin dashed one the novice.
    /// </summary>
    public static void Write(TournamentSummary summary, int levels, string path)
    {
        // The font is loaded from the program's own folder, so the text does not depend on the
        // fonts installed on the machine.
        ScottPlot.Fonts.AddFontFile("DejaVu Sans", Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        var plot = new ScottPlot.Plot();
        plot.Font.Set("DejaVu Sans");
        // The axis counts levels from 1, while HumanRate below is asked with an index from 0.
        double[] xs = Enumerable.Range(1, levels).Select(l => (double)l).ToArray();
        // Indexed by the difficulty's number, so Easy to Expert must lie within 0 to 3; a further
        // difficulty needs a colour here and in WriteLevels.
        var colours = new[] { ScottPlot.Colors.SeaGreen, ScottPlot.Colors.RoyalBlue, ScottPlot.Colors.DarkOrange, ScottPlot.Colors.Crimson };
        foreach (var grade in new[] { SeatKind.Novice, SeatKind.Competent })
        {
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                var ys = Enumerable.Range(0, levels).Select(l => summary.HumanRate(grade, l, d).Rate * 100).ToArray();
                var line = plot.Add.Scatter(xs, ys);
                line.Color = colours[(int)d];
                line.LineWidth = grade == SeatKind.Competent ? 3 : 2;
                line.LinePattern = grade == SeatKind.Competent ? ScottPlot.LinePattern.Solid : ScottPlot.LinePattern.Dashed;
                line.MarkerSize = 6;
                line.LegendText = grade.ToString().ToLowerInvariant() + " at " + Difficulties.Title(d);
            }
        }

        plot.Title("Scripted players' win rate by level and difficulty");
        plot.XLabel("level");
        plot.YLabel("win rate (%)");
        // The margins keep the first and last level, and points at 0 or 100 %, clear of the frame.
        plot.Axes.SetLimits(0.5, levels + 0.5, -5, 105);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(path, 1100, 650);
    }

    /// <summary>One picture per shipped level: the population's win rate at each difficulty, with its 95 % interval.</summary>
    public static void WriteLevels(TournamentSummary summary, IReadOnlyList<string> names, string directory)
    {
        ScottPlot.Fonts.AddFontFile("DejaVu Sans", Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        var colours = new[] { ScottPlot.Colors.SeaGreen, ScottPlot.Colors.RoyalBlue, ScottPlot.Colors.DarkOrange, ScottPlot.Colors.Crimson };
        // The position in names is also the level index given to the summary, so names must be in
        // the order the levels were played in; titles and file names show it plus 1.
        for (int l = 0; l < names.Count; l++)
        {
            var plot = new ScottPlot.Plot();
            plot.Font.Set("DejaVu Sans");
            var ticks = new List<ScottPlot.Tick>();
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                var rate = summary.PopulationRate(d, l);
                // Bar, whisker and tick share this position: 1 for a difficulty numbered 0, up to
                // 4, which the axis limits of 0.4 to 4.6 frame.
                int x = (int)d + 1;
                plot.Add.Bar(new ScottPlot.Bar
                {
                    Position = x,
                    Value = rate.Rate * 100,
                    Error = 0,
                    FillColor = colours[(int)d],
                });
                // The interval is drawn as a line between its two ends, so it need not reach
                // equally far above and below the bar's top.
                var whisker = plot.Add.Line(x, rate.Low * 100, x, rate.High * 100);
                whisker.Color = ScottPlot.Colors.Black;
                whisker.LineWidth = 2;
                ticks.Add(new ScottPlot.Tick(x, Difficulties.Title(d)));
            }

            // Titles of the difficulties replace the numbers on the axis.
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
            plot.Title("Level " + (l + 1).ToString(CultureInfo.InvariantCulture) + " (" + names[l] + "): the population's win rate");
            plot.YLabel("win rate (%), 95 % interval");
            plot.Axes.SetLimits(0.4, 4.6, 0, 105);
            // Two digits keep the files in level order when sorted by name: level 3 becomes
            // tournament-level-03.png.
            plot.SavePng(Path.Combine(directory, "tournament-level-" + (l + 1).ToString("00", CultureInfo.InvariantCulture) + ".png"), 600, 400);
        }
    }
}
