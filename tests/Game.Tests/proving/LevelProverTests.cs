/// <summary>
/// Runs LevelProver.Prove on small boards and on the first shipped level, and checks the proof it
/// returns. A proof has two halves: the scripted player must win (winnable) and the idle player
/// must lose (losable). The lopsided boards break one half or both, and the verdict has to name
/// what broke. The other tests cover progress reports, cancelling between games and a level refused
/// before play.
/// </summary>
public class LevelProverTests : GameTestBase
{
    /// <summary>
    /// With three seeds there are three scripted games per difficulty, so the median is the middle
    /// one.
    /// </summary>
    private static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>
    /// Starts with a line break because it is joined straight onto a board's last legend line.
    /// </summary>
    private const string EasySite = "\ns: site minTrucks=1 buildPoints=2";

    // The verdict's first line: games that ran out of time count for neither side, and every failing half is named.
    public static TheoryData<string, bool, bool, string> Boards => new()
    {
        // A fleet far beyond the rival's: waiting wins as surely as playing.
        { "A=s=B\nlegend:\nA: base player=0 human trucks=20\nB: base player=1 computer trucks=1 chance=1 window=0.1" + EasySite, true, false, "^not losable: " },

        // One truck against fifty: the rival takes the only site whatever the human does.
        { "A=s=B\nlegend:\nA: base player=0 human trucks=1\nB: base player=1 computer trucks=50 chance=1 window=0.1" + EasySite, false, true, "^not winnable: " },

        // The rival can afford nothing: waiting ends undecided, which is no loss.
        { "A=s=B\nlegend:\nA: base player=0 human trucks=2\nB: base player=1 computer trucks=1 chance=1 window=0.1\ns: site minTrucks=2 buildPoints=2", true, false,
            @"^not losable: the scripted player won 3 of 3 at Normal, the idle player lost 0 of 3 \(3 undecided\)$" },

        // No one can finish the site in the time: neither half holds.
        { "A=s=B\nlegend:\nA: base player=0 human trucks=2\nB: base player=1 computer trucks=1 chance=1 window=0.1\ns: site minTrucks=1 buildPoints=100000", false, false,
            @"^not winnable and not losable: the scripted player won 0 of 3 at Normal \(3 undecided\), the idle player lost 0 of 3 \(3 undecided\)$" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ABoardWonByWaitingOrLostWhateverIsDoneIsNotProvenAndSaysWhichHalfFailed(string board, bool winnable, bool losable, string verdict)
    {
        string text = "name: Lopsided\nmap:\n" + board;

        var proof = LevelProver.Prove(text, "l.txt", NewDataDirectory(), Seeds, new[] { Difficulty.Normal });

        // Proven needs both halves, and no board above has both, so it is false in every case.
        Assert.Equal((winnable, losable, false), (proof.Winnable, proof.Losable, proof.Proven));
        Assert.Matches(verdict, proof.Verdict().Split('\n')[0]);
        Assert.Equal(Replay.HashOf(text), proof.Hash);
    }

    [Fact]
    public void TheFirstShippedLevelIsProvenWithItsFiguresAndProgressAfterEveryGame()
    {
        string text = File.ReadAllText(LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory)[0]);
        var told = new List<(int Done, int Total)>();

        var proof = LevelProver.Prove(text, "01.txt", NewDataDirectory(), Seeds, new[] { Difficulty.Easy, Difficulty.Normal }, (done, total, _) => told.Add((done, total)));

        Assert.True(proof.Proven, proof.Verdict());
        // Nine games: 3 seeds at 2 difficulties make 6 scripted ones, and the idle player adds 3
        // at Normal. Progress therefore runs from (1, 9) to (9, 9) without a gap.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (i, 9)), told);
        // Index 1 of the three sorted step counts is their median.
        Assert.Equal(proof.ScriptedAt(Difficulty.Normal).Select(g => g.Result.Steps).Order().ElementAt(1), proof.MedianSteps(Difficulty.Normal));
        Assert.All(proof.Idle, g => Assert.Equal(Difficulty.Normal, g.Difficulty));
        // The scripted player's wins may be any digit, as it need not win every game, but the idle
        // player must lose all 3.
        Assert.Matches(@"^proven: the scripted player won \d of 3 at Normal, the idle player lost 3 of 3\nEasy: win rate \d+%, median \d+ steps, fleets at the end 0:\d+ 1:\d+\nNormal: win rate \d+%, median \d+ steps, fleets at the end 0:\d+ 1:\d+$", proof.Verdict());
    }

    [Fact]
    public void ACancelledProofStopsBeforeTheNextGame()
    {
        string text = File.ReadAllText(LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory)[0]);
        using var cancel = new CancellationTokenSource();
        int played = 0;

        Assert.Throws<OperationCanceledException>(() => LevelProver.Prove(text, "01.txt", NewDataDirectory(), Seeds, null, (_, _, _) =>
        {
            // The report comes once a game is over, so cancelling in the first one must keep the
            // second from starting.
            played++;
            cancel.Cancel();
        }, cancel.Token));
        Assert.Equal(1, played);
    }

    [Fact]
    public void AFaultyLevelIsRefusedBeforeAnyGame()
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelProver.Prove("name: N\nmap:\nA.s\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=1", "f.txt", NewDataDirectory()));

        Assert.Equal("f.txt:3:3: expected site 's' to be joined to the human's base 'A' by road", error.Message);
    }
}
