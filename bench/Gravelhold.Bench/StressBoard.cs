using System.Globalization;
using System.Text;

namespace GameBench;

/// <summary>
/// A 128 x 128 board for load figures: roads every eighth row and column, a site on every crossing, four bases in
/// the corners with 1,000 slow trucks each (the file format stops at 999 a base; each player gets one more once the
/// level is built). Computers never decide, so the only traffic is what <see cref="SendEveryTruck"/> starts.
/// </summary>
public static class StressBoard
{
    public const int Size = 128;
    public const int TrucksPerPlayer = 1000;
    private const int Spacing = 8;
    private const int FirstLine = 4;

    public static string Text() => Text("chance=0");

    /// <param name="computerRule">How the computer bases play: the legend's words after their trucks and speed.</param>
    public static string Text(string computerRule)
    {
        var text = new StringBuilder();
        text.Append("name: Stress Board\nmap:\n");
        int last = FirstLine + Spacing * ((Size - 1 - FirstLine) / Spacing);
        for (int row = 0; row < Size; row++)
        {
            for (int x = 0; x < Size; x++)
            {
                text.Append(Cell(x, row, last));
            }

            text.Append('\n');
        }

        text.Append("legend:\n");
        text.Append("A: base player=0 human trucks=999 speed=1\n");
        for (int player = 1; player < 4; player++)
        {
            text.Append((char)('A' + player)).Append(": base player=").Append(player.ToString(CultureInfo.InvariantCulture))
                .Append(" computer trucks=999 speed=1 ").Append(computerRule).Append('\n');
        }

        text.Append("s: site minTrucks=400 buildPoints=10000\n");
        return text.ToString();
    }

    /// <summary>Loads the board into a fresh scene; every player then holds 1,000 trucks.</summary>
    public static Level Load(string dataDirectory) => TopUp(BenchLevels.Start(BenchLevels.Build(LevelFile.Parse(Text(), "bench.txt"), dataDirectory)));

    /// <summary>
    /// The board with a computer on every base, the human's corner too, each playing <paramref name="computerRule"/>
    /// (as a tournament seats a computer there); the level file itself must keep a human base.
    /// </summary>
    public static Level LoadWithFourComputers(string computerRule, string dataDirectory, Action<Level> beforeStart)
    {
        var board = LevelFile.Parse(Text(computerRule), "bench.txt");
        var rival = board.Bases.First(b => !b.Human);
        var bases = board.Bases.Select(b => !b.Human ? b : new BasePlan
        {
            Symbol = b.Symbol, X = b.X, Z = b.Z, PlayerId = b.PlayerId, Human = false,
            StartingTrucks = b.StartingTrucks, TruckSpeed = b.TruckSpeed,
            DecisionWindow = rival.DecisionWindow, DecisionChance = rival.DecisionChance, SendAllChance = rival.SendAllChance,
            Style = rival.Style, Line = b.Line, Column = b.Column,
        }).ToList();
        board.Bases.Clear();
        board.Bases.AddRange(bases);
        var template = BenchLevels.Build(board, dataDirectory);
        beforeStart(template);
        return TopUp(BenchLevels.Start(template));
    }

    private static Level TopUp(Level level)
    {
        foreach (var player in level.players)
        {
            player.CreateTrucks(TrucksPerPlayer - player.allTrucks.Count);
        }

        BenchLevels.Frames(1);
        return level;
    }

    /// <summary>
    /// Sends each player's trucks to the 100 sites farthest from its base (at least 64 cells at one cell a second),
    /// then steps five seconds, by when every truck has left: ten per queue at one every 0.35 s.
    /// </summary>
    public static void SendEveryTruck(Level level)
    {
        BenchLevels.SendToFarthest(level, 100);
        BenchLevels.Frames(300);
    }

    private static char Cell(int x, int row, int last)
    {
        int z = Size - 1 - row;
        bool onColumn = x >= FirstLine && x <= last && (x - FirstLine) % Spacing == 0;
        bool onRow = z >= FirstLine && z <= last && (z - FirstLine) % Spacing == 0;
        if (onColumn && onRow)
        {
            bool left = x == FirstLine;
            bool near = z == FirstLine;
            bool corner = (left || x == last) && (near || z == last);
            return corner ? (left ? (near ? 'A' : 'C') : (near ? 'B' : 'D')) : 's';
        }

        return onColumn || onRow ? '=' : '.';
    }
}
