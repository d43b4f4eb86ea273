/// <summary>What the rules learn for several people: a command comes from a seat, and a computer's seat may be a person's.</summary>
public class SeatRulesTests : GameTestBase
{
    private const string Board = TestBoards.ThreeCorners;

    /// <summary>
    /// Seat 2 taps while a computer holds it, so its tap moves nothing. Seat 1 is taken one step
    /// before its own tap, so that one counts. Both taps aim at the same site, which leaves the
    /// seat as the only difference.
    /// </summary>
    [Fact]
    public void A_tap_moves_only_the_seat_it_comes_from_and_only_while_a_person_holds_it()
    {
        // Practice holds the computers, so every truck that leaves was sent by a tap.
        var session = Start(practice: true);
        var site = Level.Instance.SiteAt(4, 3);
        session.Enqueue(GameCommand.Tap(session.LevelStep + 1, site.x, site.z, seat: 2));
        session.Enqueue(GameCommand.SeatTaken(session.LevelStep + 1, 1, person: true));
        session.Enqueue(GameCommand.Tap(session.LevelStep + 2, site.x, site.z, seat: 1));
        session.Step();
        session.Step();

        // The seat keeps its PlayerAI when a person takes it; only the flag changes.
        Assert.True(Level.Instance.PlayerOf<PlayerAI>(1).person);
        Assert.Equal(2, Moving(1));
        Assert.Equal(0, Moving(2));
        Assert.Equal(0, Moving(0));
    }

    /// <summary>
    /// Both computers wait for 600 steps, then only seat 1 is given back. Seat 2 stays with its
    /// person as the control: it must still not move while seat 1 plays.
    /// </summary>
    [Fact]
    public void A_computer_waits_while_its_seat_is_a_persons_and_plays_again_once_they_leave()
    {
        var session = Start(practice: false);
        session.Enqueue(GameCommand.SeatTaken(session.LevelStep + 1, 1, person: true));
        session.Enqueue(GameCommand.SeatTaken(session.LevelStep + 1, 2, person: true));
        Steps(session, 600);
        Assert.Equal(0, Moving(1) + Moving(2));

        session.Enqueue(GameCommand.SeatTaken(session.LevelStep + 1, 1, person: false));
        Steps(session, 600);
        // FindIndex gives -1 when no site matches, so this asks for at least one claimed site
        // besides the base.
        Assert.NotEqual(-1, Array.FindIndex(Level.Instance.sites, s => s.ownerId == 1 && !s.playerBase));
        Assert.Equal(0, Moving(2));
    }

    [Fact]
    public void Seats_are_written_in_a_replay_and_read_back()
    {
        var replay = new Replay { LevelFile = "t.txt", LevelHash = "sha256:00", Seed = 1, EndStep = 50, Result = "r" };
        // The list mixes a tap without a seat and a tap with one at the same step, so both forms
        // and their order must survive the round trip.
        replay.Commands.AddRange(new[] { GameCommand.SeatTaken(2, 1, true), GameCommand.Tap(4, 3, 1), GameCommand.Tap(4, 3, 1, 2), GameCommand.SeatTaken(40, 1, false) });
        var read = Replay.Parse("t.replay", replay.Write());
        Assert.Equal(replay.Commands, read.Commands);
    }

    [Theory]
    [InlineData("5 seat 4 person", "a seat from 0 to 3")]
    [InlineData("5 seat 1 sleeping", "STEP seat N person|computer")]
    [InlineData("5 tap 1 1 seat 9", "a seat from 0 to 3")]
    [InlineData("5 tap 1 1 chair 1", "STEP tap X Z [seat N]")]
    public void A_bad_seat_line_is_named(string line, string expected)
    {
        var text = "gravelhold-replay 1\nlevel t.txt\nhash h\nnumber 0\nseed 1\ntrucks-return on\n" + line + "\nend 9\nresult r\n";
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse("t.replay", text));
        Assert.Contains(expected, e.Message);
        Assert.Contains(":7:", e.Message);
    }

    private GameSession Start(bool practice)
    {
        var template = LevelBuilder.Build(LevelFile.ParseUnchecked(Board, "t.txt"));
        var session = HeadlessRun.Start(0, 5, DataDirectory, new[] { template });
        // The override is in place before the first step here. Tests then address commands to
        // LevelStep + 1, the next step to run.
        session.PracticeOverride = practice;
        session.Step();
        return session;
    }

    private static void Steps(GameSession session, int count)
    {
        for (int i = 0; i < count; i++)
        {
            session.Step();
        }
    }

    /// <summary>
    /// Building counts as moving too, so a truck that has already arrived is still seen as sent.
    /// </summary>
    private static int Moving(int seat) => Level.Instance.PlayerOf<Player>(seat).allTrucks.Count(t => t.state != TruckState.Idle);
}
