/*
 * Plays many four-seat games and checks that all four processes of a game report the same ending.
 * The top-level code reads the options, writes one level file to a temporary folder and calls Play
 * for each game from several threads. Play starts a host and three joiners through Start, waits
 * for them and boils their output down to one Row. The rows gather in a shared list under a lock,
 * and the CSV and the averages are made from it only after the last game. The exit code is 0 when
 * every game agreed, 1 when one did not and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

// The soak of games together: many games of four scripted seats (a headless host and three headless joiners, each
// its own process) on 127.0.0.1, every side of every link delayed and lossy. Every game must end with one result
// line, the same on all four machines, and no state hash may differ. Prints the figures and writes them as CSV.
//
//   dotnet run -c Release --project bench/Gravelhold.Soak [-- --games N --parallel P --delay MS --loss PERCENT --out FILE]
var inv = CultureInfo.InvariantCulture;
int games = 1000;
// A game is four processes, so a quarter of the cores gives about one process a core: 16 cores
// play 4 games at once. Below four cores the division gives 0, which Max lifts to 1.
int parallel = Math.Max(1, Environment.ProcessorCount / 4);
int delay = 100;
int loss = 5;
string output = "docs/together-soak.csv";
for (int i = 0; i < args.Length; i++)
{
    // Each case takes its value with ++i, so the loop's own step lands on the next option name.
    switch (args[i])
    {
        case "--games": games = int.Parse(args[++i], inv); break;
        case "--parallel": parallel = int.Parse(args[++i], inv); break;
        case "--delay": delay = int.Parse(args[++i], inv); break;
        case "--loss": loss = int.Parse(args[++i], inv); break;
        case "--out": output = args[++i]; break;
        default:
            Console.Error.WriteLine("Gravelhold.Soak: unknown option " + args[i]);
            return 2;
    }
}

const string FourCorners = """
    # Four bases round a small square of sites.
    name: Four Corners

    map:
    .........
    .A==s==B.
    .=..=..=.
    .s==x==s.
    .=..=..=.
    .C==s==D.
    .........

    legend:
    A: base player=0 human trucks=4
    B: base player=1 computer trucks=4 style=expander
    C: base player=2 computer trucks=4 style=rusher
    D: base player=3 computer trucks=4 style=defender
    s: site minTrucks=2 buildPoints=20
    x: site minTrucks=3 buildPoints=40
    """;

// The process id keeps two soaks on one machine out of each other's folder.
string root = Path.Combine(Path.GetTempPath(), "gravelhold-soak-" + Environment.ProcessId.ToString(inv));
Directory.CreateDirectory(Path.Combine(root, "levels"));
string level = Path.Combine(root, "levels", "four-corners.txt");
File.WriteAllText(level, FourCorners);
string program = Path.Combine(AppContext.BaseDirectory, "Gravelhold.dll");

var rows = new List<Row>();
var clock = Stopwatch.StartNew();
int done = 0;
// Play blocks its thread until its game is over, so the degree of parallelism is also the number
// of games running at once.
Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = parallel }, game =>
{
    var row = Play(game);
    // The lock covers the list, the counter and the progress line together, so the printed count
    // matches the rows held.
    lock (rows)
    {
        rows.Add(row);
        done++;
        if (done % 10 == 0 || !row.Agreed)
        {
            Console.Error.WriteLine(done + "/" + games + (row.Agreed ? string.Empty : " game " + game + " DISAGREED: " + row.Problem));
        }
    }
});

// Games finish in any order; sorting puts the CSV in game order.
rows.Sort((a, b) => a.Game.CompareTo(b.Game));
var csv = new StringBuilder("game,seed,agreed,parted,steps,seconds,max_bytes_per_second,problem\n");
foreach (var r in rows)
{
    // Double quotes inside the problem text become single ones, or they would end the quoted field
    // early. The invariant culture keeps a decimal comma from splitting a number into two columns.
    csv.Append(inv, $"{r.Game},{r.Seed},{r.Agreed},{r.Parted},{r.Steps},{r.Seconds:0.0},{r.MaxBytesPerSecond:0},\"{r.Problem.Replace("\"", "'", StringComparison.Ordinal)}\"\n");
}

// The full path comes first because a bare name such as "soak.csv" has no directory part to
// create.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllText(output, csv.ToString());
Directory.Delete(root, true);

int agreed = rows.Count(r => r.Agreed);
Console.WriteLine(string.Create(inv, $"{games} games of four seats, {delay} ms delay and {loss} % loss on every side: {agreed} ended on one line everywhere, {rows.Count(r => r.Parted)} parted, in {clock.Elapsed.TotalMinutes:0.0} min."));
Console.WriteLine(string.Create(inv, $"steps a game: {rows.Average(r => r.Steps):0} on average; seconds a game: {rows.Average(r => r.Seconds):0.0}; bytes a second a machine sent: {rows.Average(r => r.MaxBytesPerSecond):0} on average over the busiest, {rows.Max(r => r.MaxBytesPerSecond):0} at most."));
return agreed == games ? 0 : 1;

Row Play(int game)
{
    int seed = 1000 + game;
    string dir = Path.Combine(root, "g" + game.ToString(inv));
    int port = FreePort();
    var link = new[] { "--net-delay", delay.ToString(inv), "--net-loss", loss.ToString(inv) };
    var started = Stopwatch.StartNew();
    var host = Start(new[] { "--headless", "--autoplay", "--host", port.ToString(inv), "--players", "4", "--level-file", level, "--seed", seed.ToString(inv), "--data-dir", Path.Combine(dir, "h") }.Concat(link));
    // The host gets a head start of 300 ms before the joiners look for its port.
    Thread.Sleep(300);
    var joiners = Enumerable.Range(1, 3).Select(j => Start(new[] { "--headless", "--autoplay", "--join", "127.0.0.1:" + port.ToString(inv), "--name", "seat" + j.ToString(inv), "--data-dir", Path.Combine(dir, "j" + j.ToString(inv)) }.Concat(link))).ToArray();
    // The first Result is the tuple's task and the second waits for it, so this line holds until
    // all four processes have ended.
    var all = new[] { host }.Concat(joiners).Select(p => p.Result.Result).ToArray();
    double seconds = started.Elapsed.TotalSeconds;
    var lines = all.Select(r => r.Out.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains(" after ", StringComparison.Ordinal)) ?? string.Empty).ToArray();
    bool parted = all.Any(r => r.Err.Contains("the game parted at step", StringComparison.Ordinal));
    // The length test matters: four machines that printed no result line would otherwise agree on
    // four empty strings.
    bool agreed = !parted && lines[0].Length > 0 && lines.All(l => l == lines[0]) && all.All(r => r.Code == 0);
    var steps = Regex.Match(lines[0], " after (\\d+) steps");
    // The highest rate among the four machines; DefaultIfEmpty gives 0 when none reported one,
    // where Max alone would throw.
    double rate = all.Select(r => Regex.Match(r.Err, "\\((\\d+) bytes a second\\)")).Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value, inv)).DefaultIfEmpty(0).Max();
    string problem = agreed ? string.Empty : string.Join(" | ", all.Select(r => "exit " + r.Code + ": " + r.Err.Replace('\n', ' ')));
    Directory.Delete(dir, true);
    return new Row(game, seed, agreed, parted, steps.Success ? int.Parse(steps.Groups[1].Value, inv) : 0, seconds, rate, problem);
}

(Process Process, Task<(int Code, string Out, string Err)> Result) Start(IEnumerable<string> args)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    info.ArgumentList.Add(program);
    foreach (var a in args)
    {
        info.ArgumentList.Add(a);
    }

    var process = Process.Start(info)!;
    // Both streams are read from the start, since a child that fills a pipe nobody reads would
    // block and never exit.
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    return (process, Task.Run(async () =>
    {
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(true);
        }

        return (process.ExitCode, await stdout, await stderr);
    }));
}

static int FreePort()
{
    // Binding to port 0 lets the system pick an unused UDP port; the probe closes on return so
    // that the host can bind the number.
    using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
    return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
}

internal sealed record Row(int Game, int Seed, bool Agreed, bool Parted, int Steps, double Seconds, double MaxBytesPerSecond, string Problem);
