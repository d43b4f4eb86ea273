/*
 * Plays a scripted game on a level from one of four origins, saves its replay and runs that file
 * through a second, headless game. Record makes the first game and returns its result line, replay
 * text and fight count; the test compares that line with the first line the second game prints.
 * Two origins are set in the launch options beforehand, while the other two switch level inside a
 * session that has already taken a step.
 */
using Stage;

/// <summary>A replay of a level of no list plays that level, through the same start as <c>--replay</c>.</summary>
public class ReplayOfOwnLevelsTests : GameTestBase
{
    public enum Recorded
    {
        LevelFileInTheLevelsFolder,
        GeneratedFromTheCommandLine,
        GeneratedFromTheLevelSelect,

        // Fights and takes under the contest rule, on a level of the campaign's folder.
        ContestCampaignLevel,
    }

    [Theory]
    [InlineData(Recorded.LevelFileInTheLevelsFolder)]
    [InlineData(Recorded.GeneratedFromTheCommandLine)]
    [InlineData(Recorded.GeneratedFromTheLevelSelect)]
    [InlineData(Recorded.ContestCampaignLevel)]
    public void AReplayPlaysTheLevelItWasRecordedOnToTheSameLine(Recorded recorded)
    {
        var options = new LaunchOptions { DataDirectory = DataDirectory, Headless = true, Seed = 3 };
        if (recorded == Recorded.LevelFileInTheLevelsFolder)
        {
            string text = File.ReadAllText(Path.Combine(LevelLibrary.ShippedDirectory, "02-two-roads.txt"));
            string mine = Path.Combine(DataDirectory, "levels", "mine.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(mine)!);
            // The new name makes the text differ from the shipped file it is copied from, so it is
            // a level of its own in content as well as in path.
            File.WriteAllText(mine, System.Text.RegularExpressions.Regex.Replace(text, "(?m)^name: .*$", "name: Mine"));
            options = options with { LevelFile = mine };
        }
        else if (recorded == Recorded.GeneratedFromTheCommandLine)
        {
            options = options with { Generate = 3 };
        }

        var (line, replay, fights) = Record(options, recorded);
        Assert.True(recorded != Recorded.ContestCampaignLevel || fights > 0, "the contest game had fights to replay");
        string file = Path.Combine(NewDirectory(), "recorded.gravelhold-replay");
        File.WriteAllText(file, replay);

        var output = new StringWriter();
        var errors = new StringWriter();
        // No level, seed or generator option is given here, so these must come from the replay.
        // The data directory is the recording's own, where levels/mine.txt still lies.
        using var game = new GravelholdGame(new LaunchOptions { Replay = file, Headless = true, DataDirectory = DataDirectory }) { Output = output, Errors = errors };
        int code = game.RunHeadless(HostBackends.Silent);

        Assert.True(code == 0, errors.ToString());
        Assert.Equal(line, output.ToString().Split('\n')[0].TrimEnd('\r'));
    }

    private static (string Line, string Replay, int Fights) Record(LaunchOptions options, Recorded recorded)
    {
        using var game = new GravelholdGame(options);
        var session = game.Start(HostBackends.Silent);
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        session.Step();
        if (recorded == Recorded.GeneratedFromTheLevelSelect)
        {
            World.FindFirst<Gravelhold>()!.PlayGenerated(1);
        }
        else if (recorded == Recorded.ContestCampaignLevel)
        {
            ContestCampaign.Play(World.FindFirst<Gravelhold>()!, 2);
        }

        int fights = 0;
        // Level.Instance is read anew after each step and the sum replaces the last one, so the
        // count returned is that of the final step.
        session.AfterStep = () => fights = Level.Instance.sites.Sum(s => s.fights + s.takes);

        // At most 36,000 steps; a game still undecided then leaves LastResult null, and the return
        // below throws.
        for (int i = 0; i < 60 * 600 && session.LastResult == null; i++)
        {
            session.Step();
        }

        return (session.LastResult!.ToString(), session.LastReplay!.Write(), fights);
    }
}
