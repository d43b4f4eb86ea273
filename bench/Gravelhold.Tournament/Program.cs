using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

// The tournament: every game headless, spread over worker processes of this same program (the engine's
// world is one per process), rows gathered here under a progress bar, then the tables and the chart.
//
//   dotnet run -c Release --project bench/Gravelhold.Tournament [-- --workers N --seeds S --generated G --levels DIR --out DIR --quick
//       --only EXPERIMENT[:DIFFICULTY][:STYLE][,…]]
// --only plays a share of the games while a rival is tuned (for example --only ladder:expert or --only planner-vs-random);
// its tables cover that share alone, so write them away from docs/.
// --contest plays equal computers on the shipped and the contest levels (--seeds held-out seeds from 7001) and
// writes docs/contest.md.
var inv = CultureInfo.InvariantCulture;
int workers = Math.Max(1, Environment.ProcessorCount / 2);
int seeds = 10;
int generated = 50;
string output = "docs";
int worker = -1;
bool ladder = true;
string? only = null;
bool contest = false;
string levels = LevelLibrary.ShippedDirectory;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--workers": workers = int.Parse(args[++i], inv); break;
        case "--seeds": seeds = int.Parse(args[++i], inv); break;
        case "--generated": generated = int.Parse(args[++i], inv); break;
        case "--out": output = args[++i]; break;
        case "--levels": levels = args[++i]; break;
        case "--quick": seeds = 1; generated = 2; ladder = false; break;
        case "--no-ladder": ladder = false; break;
        case "--only": only = args[++i]; break;
        case "--contest": contest = true; break;
        case "--worker": worker = int.Parse(args[++i], inv); workers = int.Parse(args[++i], inv); break;
        default:
            Console.Error.WriteLine("Gravelhold.Tournament: unknown option " + args[i]);
            return 2;
    }
}

if (contest)
{
    return Contest(output, seeds);
}

var tournament = new Tournament(levels, generated);
var jobs = tournament.Jobs(seeds, ladder);
if (only != null)
{
    jobs = jobs.Where(job => only.Split(',').Any(share => TournamentJob.Matches(job, share))).ToList();
}

if (worker >= 0)
{
    // A worker plays its share and prints one row a game; the parent counts them as they come.
    string data = Path.Combine(Path.GetTempPath(), "gravelhold-tournament-" + Environment.ProcessId.ToString(inv));
    for (int j = worker; j < jobs.Count; j += workers)
    {
        Console.Out.WriteLine("ROW," + tournament.Play(jobs[j], data).ToCsv());
        Console.Out.Flush();
    }

    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }

    return 0;
}

var rows = new List<TournamentRow>();
var started = Stopwatch.StartNew();
await AnsiConsole.Progress()
    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
    .StartAsync(async context =>
    {
        var bar = context.AddTask("[bold]" + jobs.Count.ToString(inv) + " games on " + tournament.BoardCount.ToString(inv) + " boards[/]", maxValue: jobs.Count);
        var running = new List<Task>();
        for (int w = 0; w < workers; w++)
        {
            running.Add(RunWorker(w, workers, args, line =>
            {
                lock (rows)
                {
                    rows.Add(TournamentRow.Parse(line));
                    bar.Increment(1);
                }
            }));
        }

        await Task.WhenAll(running);
    });

rows.Sort((a, b) => a.Id.CompareTo(b.Id));
if (rows.Count != jobs.Count)
{
    AnsiConsole.MarkupLine("[red]only " + rows.Count.ToString(inv) + " of " + jobs.Count.ToString(inv) + " games came back[/]");
    return 1;
}

Directory.CreateDirectory(output);
var names = LevelLibrary.FilesIn(levels).Select(Path.GetFileNameWithoutExtension).ToList();
File.WriteAllLines(Path.Combine(output, "tournament-games.csv"), new[] { TournamentRow.Header }.Concat(rows.Select(r => r.ToCsv())));
var summary = new TournamentSummary(rows, tournament.ShippedCount);
File.WriteAllText(Path.Combine(output, "tournament.csv"), summary.Table(names!));
Chart.Write(summary, tournament.ShippedCount, Path.Combine(output, "tournament.png"));

var table = new Table().AddColumn("Target").AddColumn("Measured").AddColumn("Met");
bool all = true;
foreach (var (target, measured, met) in summary.Targets())
{
    all &= met;
    table.AddRow(Markup.Escape(target), measured, met ? "[green]yes[/]" : "[red]no[/]");
}

AnsiConsole.Write(table);
AnsiConsole.MarkupLine(rows.Count.ToString(inv) + " games in " + started.Elapsed.TotalSeconds.ToString("0", inv) + " s; tables and chart in " + Markup.Escape(output));
return all ? 0 : 1;

static int Contest(string output, int count)
{
    // Held out: the levels were proven on seeds 1–5 and the tournament plays 1000 and up.
    int[] seeds = Enumerable.Range(7001, count).ToArray();
    Stage.ConsoleLogSink.Muted = true;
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

static async Task RunWorker(int index, int count, string[] args, Action<string> onRow)
{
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
    start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
    using var process = Process.Start(start)!;
    var errors = process.StandardError.ReadToEndAsync();
    string? line;
    while ((line = await process.StandardOutput.ReadLineAsync()) != null)
    {
        if (line.StartsWith("ROW,", StringComparison.Ordinal))
        {
            onRow(line[4..]);
        }
    }

    await process.WaitForExitAsync();
    if (process.ExitCode != 0)
    {
        AnsiConsole.MarkupLine("[red]worker " + index + " failed[/]: " + Markup.Escape(await errors));
    }
}

/// <summary>The picture: win rate by level and difficulty for both scripted grades.</summary>
internal static class Chart
{
    public static void Write(TournamentSummary summary, int levels, string path)
    {
        ScottPlot.Fonts.AddFontFile("DejaVu Sans", Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        var plot = new ScottPlot.Plot();
        plot.Font.Set("DejaVu Sans");
        double[] xs = Enumerable.Range(1, levels).Select(l => (double)l).ToArray();
        var colours = new[] { ScottPlot.Colors.SeaGreen, ScottPlot.Colors.RoyalBlue, ScottPlot.Colors.DarkOrange, ScottPlot.Colors.Crimson };
        foreach (var grade in new[] { SeatKind.Novice, SeatKind.Competent })
        {
            for (var d = Difficulty.Easy; d <= Difficulty.Expert; d++)
            {
                var ys = Enumerable.Range(0, levels).Select(l => summary.HumanRate(grade, l, d) * 100).ToArray();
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
        plot.Axes.SetLimits(0.5, levels + 0.5, -5, 105);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(path, 1100, 650);
    }
}
