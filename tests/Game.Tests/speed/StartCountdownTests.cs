using QuilloToolkit.EasyGame;
using Stage;

public class StartCountdownTests : GameTestBase
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>The level waits three seconds of frames before its second step; nothing stepped in between.</summary>
    [Fact]
    public void ALevelStartsHeldUntilTheCountdownRunsOut()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        var loop = new FrameLoop(session);
        loop.Frame(Frame);
        Assert.True(session.Held);
        var countdown = World.FindFirst<StartCountdown>()!;
        Assert.True(countdown.shown.ActiveSelf);
        Assert.Equal("3", countdown.label.Text);

        int stepped = 0;
        for (int f = 0; f < 170; f++)
        {
            stepped += loop.Frame(Frame);
        }

        Assert.Equal(0, stepped);
        Assert.Equal(1, session.LevelStep);
        Assert.Equal("1", countdown.label.Text);

        for (int f = 0; f < 20; f++)
        {
            stepped += loop.Frame(Frame);
        }

        Assert.False(session.Held);
        Assert.False(countdown.shown.ActiveSelf);
        Assert.True(stepped > 0);
    }

    /// <summary>The first order ends the countdown; it waited, as in a pause, and its trucks leave at the first step.</summary>
    [Fact]
    public void TheFirstOrderEndsTheCountdownAndLeavesAtTheFirstStep()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        var loop = new FrameLoop(session);
        loop.Frame(Frame);
        for (int f = 0; f < 30; f++)
        {
            loop.Frame(Frame);
        }

        var site = Level.Instance.sites.First(s => !s.playerBase);
        session.Submit(CommandKind.Tap, site.x, site.z);
        Assert.Equal(0, loop.Frame(Frame));
        Assert.False(session.Held);

        Assert.Equal(1, loop.Frame(Frame));
        Assert.Contains(Level.Instance.players[0].allTrucks, t => t.drivingTo == site);
    }

    /// <summary>Played from the title, a level held under its countdown already counts every fleet and folds away the rest, row and all.</summary>
    [Fact]
    public void TheCountersShowTheFleetsWhileTheCountdownHolds()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        var loop = new FrameLoop(session);
        var title = World.FindFirst<TitleScreen>()!;
        title.ShowTitle();
        for (int f = 0; f < 5; f++)
        {
            loop.Frame(Frame);
        }

        // Play from the title: the board's first level starts under its countdown.
        title.Play(0);
        for (int f = 0; f < 5; f++)
        {
            loop.Frame(Frame);
        }

        Assert.True(session.Held);
        var players = Level.Instance.players;
        foreach (var counter in World.FindAll<PlayerCounter>())
        {
            var player = players.FirstOrDefault(p => p.playerId == counter.playerId);
            int trucks = player?.allTrucks.Count ?? 0;
            Assert.Equal(trucks, counter.count);
            if (trucks > 0)
            {
                Assert.Equal(counter.displayName + ": " + trucks, counter.label.Text);
                Assert.NotEqual(System.Numerics.Vector3.Zero, counter.Transform.LocalScale);
            }
            else
            {
                Assert.Equal(System.Numerics.Vector3.Zero, counter.Transform.LocalScale);
            }

            Assert.Equal(counter.Transform.LocalScale, counter.Transform.Parent!.LocalScale);
        }
    }

    /// <summary>
    /// A level picked in the level select starts between steps: its first step still runs, so under the countdown
    /// the board one plans on is set up (the camera on it, the sites' and bases' labels), then it holds.
    /// </summary>
    [Fact]
    public void ALevelPickedInTheLevelSelectIsSetUpUnderItsCountdown()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        var loop = new FrameLoop(session);
        loop.Frame(Frame);
        var title = World.FindFirst<TitleScreen>()!;
        title.ShowLevelSelect();
        loop.Frame(Frame);

        // A slow frame comes next: it takes one step, the rest wait.
        World.FindFirst<Gravelhold>()!.PlayLevel(1);
        title.Close();
        Assert.Equal((false, 0, true), (session.Held, session.LevelStep, World.FindFirst<StartCountdown>()!.Running));
        Assert.Equal(1, loop.Frame(Frame * 5));
        loop.Frame(Frame);
        Assert.True(session.Held);
        Assert.Equal(1, session.LevelStep);
        Assert.True(World.FindFirst<StartCountdown>()!.Running);

        var level = Level.Instance;
        var camera = World.FindFirst<LevelCamera>()!;
        var framed = camera.Transform.Position;
        camera.Frame(level);
        Assert.Equal(framed, camera.Transform.Position);
        Assert.All(level.sites.Where(s => !s.playerBase), s => Assert.Equal(s.minTrucks.ToString(System.Globalization.CultureInfo.InvariantCulture), s.GetComponentInChildren<SiteHUD>()!.label.Text));
        Assert.All(level.players, p => Assert.Equal(p.allTrucks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), p.trucksCountLabel!.Text));
    }

    /// <summary>The countdown switched off while one holds the board behind the title: the level picked next plays at once.</summary>
    [Fact]
    public void SwitchedOffUnderACountdownTheNextLevelPlaysAtOnce()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        var loop = new FrameLoop(session);
        loop.Frame(Frame);
        Assert.True(session.Held);
        var title = World.FindFirst<TitleScreen>()!;
        title.ShowLevelSelect();
        Modules.Storage.SetValue(StorageIds.StartCountdown, 0);
        title.Play(0);
        Assert.Equal(1, loop.Frame(Frame));
        Assert.False(session.Held);
        Assert.Equal(1, loop.Frame(Frame));
    }

    /// <summary>The length chosen in the settings is the one a level's countdown runs for.</summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    public void TheStoredLengthIsTheOneALevelWaits(int choice, int seconds)
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        Modules.Storage.SetValue(StorageIds.StartCountdown, choice);
        var loop = new FrameLoop(session);
        loop.Frame(Frame);
        var countdown = World.FindFirst<StartCountdown>()!;
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), countdown.label.Text);

        int stepped = 0;
        for (int f = 0; f < seconds * 60 - 10; f++)
        {
            stepped += loop.Frame(Frame);
        }

        Assert.Equal(0, stepped);
        Assert.True(session.Held);
        for (int f = 0; f < 20; f++)
        {
            stepped += loop.Frame(Frame);
        }

        Assert.False(session.Held);
        Assert.True(stepped > 0);
    }

    /// <summary>Off: the level steps from its first frame, and an order given at once leaves at the next step.</summary>
    [Fact]
    public void OffStartsPlayAtOnceAndOrdersLeaveAsUsual()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        World.Service<RunStart>()!.Countdown = true;
        Modules.Storage.SetValue(StorageIds.StartCountdown, 0);
        var loop = new FrameLoop(session);
        Assert.Equal(1, loop.Frame(Frame));
        Assert.False(session.Held);
        Assert.False(World.FindFirst<StartCountdown>()!.shown.ActiveSelf);

        var site = Level.Instance.sites.First(s => !s.playerBase);
        session.Submit(CommandKind.Tap, site.x, site.z);
        Assert.Equal(1, loop.Frame(Frame));
        Assert.Contains(Level.Instance.players[0].allTrucks, t => t.drivingTo == site);
    }
}
