/// <summary>A replay checks its game as it goes and names the first checked step where the two part.</summary>
public class ReplayStateHashTests : GameTestBase
{
    private const int LevelNumber = 2;
    private const int Seed = 4;

    /// <summary>
    /// Finds the step where the game parts by comparing hashes of its own, then expects the
    /// launched game to name the first checked step at or after it.
    /// </summary>
    [Fact]
    public void AReplayOnAChangedLevelNamesTheFirstCheckedStepWhereItParts()
    {
        var recorded = new List<ulong>();
        Replay replay;
        int firstClaimed;
        using (var session = HeadlessRun.Start(LevelNumber, Seed, NewDataDirectory()))
        {
            session.BeforeStep = new ScriptedHuman(session).BeforeStep;
            session.AfterStep = () => recorded.Add(SimulationHash.Of(Level.Instance));
            for (int i = 0; i < 60 * 600 && session.LastResult == null; i++)
            {
                session.Step();
            }

            // A trip through the text form, so that the checks below see only what a replay file
            // can carry.
            replay = Replay.Parse("memory", session.LastReplay!.Write());
            var tap = replay.Commands.First(c => c.Kind == CommandKind.Tap);
            // Must run before the session is disposed, while Level.Instance is still the recorded
            // game's. The match is exact on both coordinates; a tap that hit no site would give -1
            // and make the index below throw.
            firstClaimed = Array.FindIndex(Level.Instance.sites, s => s.x == tap.X && s.z == tap.Z);
        }

        Assert.Contains(Replay.StateEvery, replay.States.Keys);
        Assert.Contains(replay.EndStep, replay.States.Keys);
        // Control run on unchanged levels: without it, a replay that always reported a difference
        // would pass the rest of the test.
        var (same, sameErrors) = Play(replay, LevelLibrary.LoadShipped());
        Assert.Equal(0, same);
        Assert.Equal(string.Empty, sameErrors);

        // The site the player claims first takes one build point more: a hair, but the game parts.
        var changed = LevelLibrary.LoadShipped();
        // Uses the index found in Level.Instance.sites, and so relies on the child components
        // coming in the same order.
        changed[LevelNumber].GetComponentsInChildren<Site>(includeInactive: true)[firstClaimed].buildPoints += 1;
        var played = new List<ulong>();
        using (var session = HeadlessRun.Start(LevelNumber, Seed, NewDataDirectory(), changed))
        {
            session.Play(replay);
            session.AfterStep = () => played.Add(SimulationHash.Of(Level.Instance));
            for (int i = 0; i <= replay.EndStep && session.FinishedReplay == null; i++)
            {
                session.Step();
            }
        }

        // Counts the equal leading pairs and adds one, as steps count from 1: 240 equal pairs mean
        // that step 241 differs.
        int firstDiffering = recorded.Zip(played).TakeWhile(p => p.First == p.Second).Count() + 1;
        // States are checked at some steps only. With checks at 200 and 300, a difference at 241
        // would be named as 300. First gives the nearest one only while the keys come in ascending
        // order.
        int named = replay.States.Keys.First(step => step >= firstDiffering);
        var (code, errors) = Play(replay, changed);
        Assert.Equal(1, code);
        Assert.Contains("Gravelhold: the replay parts from its game at step " + named + ":", errors, StringComparison.Ordinal);
    }

    private (int Code, string Errors) Play(Replay replay, Level[] levels)
    {
        var errors = new StringWriter();
        string file = Path.Combine(NewDirectory(), "recorded.gravelhold-replay");
        File.WriteAllText(file, replay.Write());
        var options = new LaunchOptions { Seed = replay.Seed, DataDirectory = NewDataDirectory(), Headless = true, Replay = file };
        // The sources describe the shipped files even when the levels passed in were changed, so
        // the change shows up only in play.
        using var game = new GravelholdGame(options, levels, LevelSource.In(LevelLibrary.ShippedDirectory)) { Errors = errors };
        return (game.RunHeadless(HostBackends.Silent), errors.ToString());
    }
}
