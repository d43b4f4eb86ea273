/*
 * Grows boards from seeds and checks them at three depths: the map text alone, the level
 * definition with its roads, and whole games run without a window. The text test reseeds the
 * shared random streams to show that generation draws nothing from the gameplay one. The
 * definition test measures distances between bases with the breadth-first search at the end of the
 * class. The played tests give each run its own data directory, so that no run finds another's
 * stored progress.
 */
using Stage;

/// <summary>Boards grown from seeds: valid, the same for the same seed, lost by an idle human and won by a sensible one.</summary>
public sealed class GeneratedBoardTests : GameTestBase
{
    /// <summary>
    /// Seeds run from 1 to 50. The same number sets the wins needed in the last test, 50 * 8 / 10 =
    /// 40, so changing it moves that bar too.
    /// </summary>
    private const int Seeds = 50;

    // Ten minutes of play in steps of 1/60 s.
    private const int FrameBudget = 60 * 600;

    [Fact]
    public void TheSameSeedGivesTheSameBoardOtherSeedsOtherBoardsAndTheGamesStreamsStayPut()
    {
        // Seeded just before the board is made, so that the draw below shows whether making it
        // used up numbers of the gameplay stream.
        Rng.Seed(5);
        var first = GeneratedBoard.MapText(17);
        uint next = Rng.Gameplay.NextUInt();
        // This time no board is made between seeding and drawing. The two draws agree only if
        // MapText left the gameplay stream where it was.
        Rng.Seed(5);
        Assert.Equal(next, Rng.Gameplay.NextUInt());

        // The stream has moved on by one draw since the first text was made, so equal texts also
        // show that the board depends on its own seed and not on the stream.
        Assert.Equal(first, GeneratedBoard.MapText(17));
        Assert.NotEqual(first, GeneratedBoard.MapText(18));
    }

    [Fact]
    public void AGeneratedBoardStartedFromTheCommandLineLeavesTheStoredProgressAsItWas()
    {
        var data = NewDataDirectory();
        // File.WriteAllText does not create missing directories, so the data directory has to
        // exist before the first write.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "bucketsList"), "[\"default\"]");
        // Numbers and booleans are held as strings, which lets the file be read back below as a
        // dictionary of strings.
        const string progress = "{\"CurrentLevelIndex\":\"4\",\"LevelReached\":\"4\",\"LevelWon0\":\"true\",\"LevelBestSteps0\":\"9000\"}";
        File.WriteAllText(Path.Combine(data, "default"), progress);

        var options = new LaunchOptions { Generate = 3, DataDirectory = data, Headless = true, Autoplay = true, Frames = FrameBudget, Seed = 1 };
        using var game = new GravelholdGame(options);
        Assert.Equal(0, game.RunHeadless(HostBackends.Silent));

        // The win matters: a game that was lost or ran out of frames could leave the progress
        // alone without proving that a won generated board does so.
        Assert.Equal(LevelOutcome.Win, game.Session.LastResult!.Outcome);
        // Settings may be written; the level and the progress stay as they were.
        var stored = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(Path.Combine(data, "default")))!;
        var before = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(progress)!;
        // CurrentLevelIndex does not begin with "Level", so it is named on its own. A key added by
        // the run, such as LevelWon3, makes the dictionaries differ just as a changed value does;
        // other keys are left out of the comparison.
        Assert.Equal(before, stored.Where(p => p.Key.StartsWith("Level", StringComparison.Ordinal) || p.Key == "CurrentLevelIndex").ToDictionary());
    }

    [Fact]
    public void EveryBoardOfFiftySeedsPassesTheLevelChecksWithBasesFarApart()
    {
        // Collects the distinct sizes, so that a generator stuck on a few shapes fails at the end
        // even when each board is valid by itself.
        var shapes = new HashSet<(int, int)>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var definition = GeneratedBoard.Build(seed);

            Assert.InRange(definition.Bases.Count, 2, 4);
            Assert.True(definition.Sites.Count >= 4, "seed " + seed + " has " + definition.Sites.Count + " sites");
            // Single throws unless exactly one base is human, so this line is a check as well as a
            // lookup.
            var human = definition.Bases.Single(b => b.Human);
            // An unreachable base comes back as -1 steps, which fails the comparison with a
            // positive minimum distance too.
            Assert.All(definition.Bases.Where(b => b != human), b => Assert.True(RoadSteps(definition, human, b) >= GeneratedBoard.MinBaseDistance, "seed " + seed));
            // LevelChecks.Template returns null for a level that passes; otherwise the failure
            // shows what it returned.
            Assert.Null(LevelChecks.Template(LevelBuilder.Build(definition)));
            shapes.Add((definition.Width, definition.Depth));
        }

        Assert.True(shapes.Count > 5, "boards come in " + shapes.Count + " sizes");
    }

    /// <summary>
    /// An idle human must lose every board; the scripted human wins most (see the note for the share measured).
    /// </summary>
    [Fact]
    public void OnFiftyBoardsAnIdleHumanLosesAndTheScriptedHumanWinsMost()
    {
        int wins = 0;
        var lost = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var levels = new[] { GeneratedBoard.BuildTemplate(seed) };
            var idle = HeadlessRun.Run(0, seed, FrameBudget, autoplay: false, NewDataDirectory(), levels);
            // Losing has to happen within the 36000 frames. A game still undecided when they run
            // out fails here just as a win would.
            Assert.True(idle.Outcome == LevelOutcome.Lose, "seed " + seed + ": " + idle);

            var played = HeadlessRun.Run(0, seed, FrameBudget, autoplay: true, NewDataDirectory(), levels);
            if (played.Outcome == LevelOutcome.Win)
            {
                wins++;
            }
            else
            {
                lost.Add("seed " + seed + ": " + played);
            }
        }

        // Multiplied before dividing, because 8 / 10 alone is 0 in whole numbers. At least 40 of
        // 50 boards must be won, and the message lists each board that was not, with its seed for
        // running it again.
        Assert.True(wins >= Seeds * 8 / 10, wins + " of " + Seeds + " won\n" + string.Join("\n", lost));
    }

    /// <summary>
    /// Breadth-first search over the four neighbours of each cell. Cells leave the queue in order
    /// of distance, so the first count stored for a cell is its shortest. In a row A===B the answer
    /// is 4: three road cells and the step onto B. Returns -1 when no road leads there.
    /// </summary>
    private static int RoadSteps(LevelDefinition definition, BasePlan from, BasePlan to)
    {
        var steps = new Dictionary<(int, int), int> { [(from.X, from.Z)] = 0 };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((from.X, from.Z));
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz) in new[] { (x - 1, z), (x + 1, z), (x, z - 1), (x, z + 1) })
            {
                // The bounds are tested before IsDrivable is asked about the cell. Skipping cells
                // that already have a count keeps the shortest one and ends the search on roads
                // that form a ring.
                if (nx >= 0 && nz >= 0 && nx < definition.Width && nz < definition.Depth && definition.IsDrivable(nx, nz) && !steps.ContainsKey((nx, nz)))
                {
                    steps[(nx, nz)] = steps[(x, z)] + 1;
                    queue.Enqueue((nx, nz));
                }
            }
        }

        return steps.GetValueOrDefault((to.X, to.Z), -1);
    }
}
