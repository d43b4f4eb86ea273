/*
 * Runs a level in practice mode for 1,200 steps to check that the computers' trucks stay at home,
 * then checks how a replay writes and reads the practice setting.
 */
using QuilloToolkit.EasyGame;

public class PracticeTests : GameTestBase
{
    [Fact]
    public void InPracticeTheComputersNeverSendAndTheReplayRecordsIt()
    {
        using var session = HeadlessRun.Start(6, 2, NewDataDirectory());
        Modules.Storage.SetValue(StorageIds.PracticeMode, true);
        // The session began before the mode was stored, so the level is started again under it.
        session.Submit(CommandKind.Retry);
        for (int i = 0; i < 60 * 20; i++)
        {
            session.Step();
        }

        Assert.True(session.Practice);
        foreach (var player in Level.Instance.players)
        {
            if (player.playerId != 0)
            {
                Assert.All(player.allTrucks, t => Assert.Same(player.homeSite, t.currentSite));
            }
        }

        var replay = new Replay { LevelFile = "x.txt", LevelHash = "sha256:00", Practice = true, EndStep = 1, Result = "r" };
        Assert.Contains("\npractice on\n", replay.Write());
        Assert.True(Replay.Parse("memory", replay.Write()).Practice);
        // Without practice no line is written, and a missing line reads as false; "practice off"
        // is therefore a format error.
        Assert.False(Replay.Parse("memory", new Replay { LevelFile = "x.txt", LevelHash = "sha256:00", EndStep = 1, Result = "r" }.Write()).Practice);
        var bad = Assert.Throws<ReplayFormatException>(() => Replay.Parse("memory", replay.Write().Replace("practice on", "practice off")));
        Assert.Contains("expected \"practice on\"", bad.Message);
    }
}
