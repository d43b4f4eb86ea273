/*
 * Drives a runtime level generator frame by frame in a hosted scene and checks which chunks it
 * places, joins, rejects and removes. The helpers build a template set, a generator and a
 * validator; adding the generator to the scene places its starting chunk, and World.Step then lets
 * it grow and prune. The validator decides which exits may grow and which chunks must go, while
 * the set supplies candidates and draws among them by weight. Some tests skip the generator and
 * question the set or a validator directly. Captured log lines serve as evidence of the path
 * taken.
 */
using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;
using Xunit;
using static Toolkit.Tests.LevelGen.ChunkFixture;

namespace Toolkit.Tests.LevelGen;

public class RuntimeGeneratorTests : HostedTest
{
    public RuntimeGeneratorTests() => UseChunkDefaults();

    /// <summary>
    /// Templates stay outside the active scene, so a scene search for chunks finds only placed
    /// copies. AddNewChunk keeps a weight at the same index as the template, which is why tests can
    /// overwrite set.Weights[i] afterwards.
    /// </summary>
    private static ChunksSet Set(params LevelChunkBase[] templates)
    {
        var set = new SceneObject("Set").AddComponent<ChunksSet>();
        foreach (var template in templates)
        {
            set.AddNewChunk(template);
        }

        return set;
    }

    private static BasicRuntimeLevelGenerator Generator(LevelChunkBase? start, ChunksSet set, PointValidatorBase validator)
    {
        // Built outside the scene so that its fields are set before its creation hook runs.
        var obj = new SceneObject("Generator");
        var generator = obj.AddComponent<BasicRuntimeLevelGenerator>();
        generator.m_StartingChunk = start;
        generator.m_chunksSet = set;
        generator.m_pointValidator = validator;
        // Entering the scene runs the creation hook, and that hook places the starting chunk: a
        // test can read depth 0 from UsedChunks before its first step.
        World.ActiveScene.Add(obj);
        return generator;
    }

    private static RadiusPointValidator Radius(float radius, Vector3 position = default)
    {
        var validator = World.CreateObject("Validator").AddComponent<RadiusPointValidator>();
        validator.m_radius = radius;
        validator.Transform.Position = position;
        return validator;
    }

    /// <summary>
    /// Lists the z positions in the order of UsedChunks, which is the order of placement. Rounding
    /// to three decimals lets the tests compare exactly although positions are reached through
    /// chained float transforms.
    /// </summary>
    private static float[] Depths(BasicRuntimeLevelGenerator generator)
    {
        var result = new float[generator.UsedChunks.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = MathF.Round(generator.UsedChunks[i].Transform.Position.Z, 3);
        }

        return result;
    }

    /// <summary>
    /// A null start gives growth no exit to begin from, and the second step shows that later frames
    /// do not make up for it. The template in the set is not counted by FindAll because it was
    /// never placed.
    /// </summary>
    [Fact]
    public void WithoutAStartingChunkNothingIsPlaced()
    {
        var generator = Generator(null, Set(Corridor("Piece")), Radius(100f));

        World.Step(0.016f);
        World.Step(0.016f);

        Assert.Empty(generator.UsedChunks);
        Assert.Empty(World.FindAll<LevelChunkBase>());
    }

    /// <summary>
    /// Pieces land one unit apart, so radius 3.2 lets growth run until the exit of the chunk at
    /// depth 3 falls outside. All three pieces must appear in one step, which means exits added
    /// during the pass are examined in that same pass.
    /// </summary>
    [Fact]
    public void GrowthReachesEveryExitTheValidatorAcceptsWithinOneFrame()
    {
        var start = Corridor("Start");
        start.MaxZoneLength = 10;
        Point(start, ConnectionPointType.Exit, string.Empty, new Vector3(0.5f, 0, 0), Vector3.UnitX);
        var generator = Generator(start, Set(Corridor("Piece")), Radius(3.2f));
        Assert.Equal(new[] { 0f }, Depths(generator));
        // Start carries two exits by now, yet only one is tracked as a place to grow from. The
        // later total of four is this one plus one for each of the three pieces.
        Assert.Single(generator.ExitPoints);
        using var log = Log.Capture();

        World.Step(0.016f);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, Depths(generator));
        var used = generator.UsedChunks;
        for (int i = 1; i < used.Count; i++)
        {
            Assert.Equal("Piece", used[i].Name);
            Assert.Same(used[i].m_entryPoints[0], used[i - 1].m_exitPoints[0].ConnectedTo);
            // The zone value goes up by one per link, starting from 0 at Start, and the limit of
            // 10 set on Start is handed down the chain.
            Assert.Equal(i, used[i].GetZoneValue());
            Assert.Equal(10, used[i].MaxZoneLength);
        }

        Assert.Equal(4, generator.ExitPoints.Count);
        Assert.Null(used[3].m_exitPoints[0].ConnectedTo);
        Assert.Equal(
            new[]
            {
                "Looking for a chunk that can match Exit Point from Start", "Randomly selecting from 1 chunks: Piece",
                "Found 1 matching points.", "Is OK? True",
            },
            log.Infos.Take(4));

        // The one exit still open is out of the validator's reach, so a second step must neither
        // place nor log anything.
        log.Clear();
        World.Step(0.016f);
        Assert.Equal(4, used.Count);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Generator and set each have their own verbose switch, and both must be off for silence. The
    /// depths are those of the verbose run, so logging has no influence on placement.
    /// </summary>
    [Fact]
    public void QuietGeneratorAndSetPlaceTheSameChunksWithoutALine()
    {
        var start = Corridor("Start");
        Point(start, ConnectionPointType.Exit, string.Empty, new Vector3(0.5f, 0, 0), Vector3.UnitX);
        var set = Set(Corridor("Piece"));
        set.m_verbose = false;
        var generator = Generator(start, set, Radius(3.2f));
        generator.m_verbose = false;
        using var log = Log.Capture();

        World.Step(0.016f);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, Depths(generator));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Radius 1.2 admits Start's exit but not that of the first piece, so exactly one chunk is
    /// grown. It gets zone value 1 and takes over Start's minimum of 2, while Start itself stays at
    /// 0.
    /// </summary>
    [Fact]
    public void AStartingChunkRestartsTheZoneCount()
    {
        var start = Corridor("Start");
        start.MinZoneLength = 2;
        var piece = Corridor("Piece");
        piece.StartingChunk = true;

        var generator = Generator(start, Set(piece), Radius(1.2f));
        World.Step(0.016f);

        var placed = generator.UsedChunks[1];
        Assert.Equal(1, placed.GetZoneValue());
        Assert.Equal(2, placed.MinZoneLength);
        Assert.Equal(0, generator.UsedChunks[0].GetZoneValue());
    }

    /// <summary>
    /// Both candidates are three units deep and reach back into Start. Each is tried once, found
    /// overlapping and destroyed, hence two lines of each kind; when no candidate is left the exit
    /// is disabled.
    /// </summary>
    [Fact]
    public void WhenEveryCandidateOverlapsEachCopyIsDestroyedAndTheExitDisabled()
    {
        var start = Corridor("Start");
        var generator = Generator(start, Set(Corridor("LongA", depth: 3f), Corridor("LongB", depth: 3f)), Radius(1.2f));
        using var log = Log.Capture();

        World.Step(0.016f);

        var exit = generator.ExitPoints[0];
        Assert.True(exit.Disabled);
        Assert.Null(exit.ConnectedTo);
        Assert.Single(generator.UsedChunks);
        Assert.Single(World.FindAll<LevelChunkBase>());
        var infos = log.Infos.ToList();
        Assert.Equal(2, infos.Count(l => l == "Chunk is overlapping with Start"));
        Assert.Equal(2, infos.Count(l => l == "Is OK? False"));
        Assert.Contains("Destroying LongA", infos);
        Assert.Contains("Destroying LongB", infos);

        // A disabled exit is not tried again, so the next step logs nothing.
        log.Clear();
        World.Step(0.016f);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Traced in world space: the post's entry at z -0.5 meets Start's exit (1, 0, 0.5), which puts
    /// the post at (1, 0, 1) and its "q" exit at (1, 0, 1.5). The bridge's "a" entry (-1, 0, -1)
    /// meets (-1, 0, 0.5), which puts the bridge at (0, 0, 1.5) and its "q" entry at (1, 0, 1.5)
    /// too. The link must be recorded on both points, though neither was the one being grown.
    /// </summary>
    [Fact]
    public void APlacedChunkAlsoJoinsOpenPointsOfChunksItDidNotGrowFrom()
    {
        // Start's "p" exit grows a post first; the bridge grown at "a" then lands with its "q" entry on the post's exit.
        var start = Box("Start", 3f, 1f, 1f);
        Point(start, ConnectionPointType.Exit, "p", new Vector3(1, 0, 0.5f), Vector3.UnitZ);
        Point(start, ConnectionPointType.Exit, "a", new Vector3(-1, 0, 0.5f), Vector3.UnitZ);
        var post = Box("Post");
        Point(post, ConnectionPointType.Entry, "p", new Vector3(0, 0, -0.5f), Vector3.UnitZ);
        Point(post, ConnectionPointType.Exit, "q", new Vector3(0, 0, 0.5f), Vector3.UnitZ);
        var bridge = Box("Bridge");
        Point(bridge, ConnectionPointType.Entry, "a", new Vector3(-1, 0, -1f), Vector3.UnitZ);
        Point(bridge, ConnectionPointType.Entry, "q", new Vector3(1, 0, 0f), Vector3.UnitZ);

        var generator = Generator(start, Set(post, bridge), Radius(10f));
        World.Step(0.016f);

        Assert.Equal("Start+Post+Bridge", string.Join("+", generator.UsedChunks.Select(c => c.Name)));
        var placedPost = generator.UsedChunks[1];
        var placedBridge = generator.UsedChunks[2];
        Assert.Same(placedBridge.m_entryPoints[1], placedPost.m_exitPoints[0].ConnectedTo);
        Assert.Same(placedPost.m_exitPoints[0], placedBridge.m_entryPoints[1].ConnectedTo);
        Assert.False(placedPost.m_exitPoints[0].Disabled);
    }

    /// <summary>
    /// Start is turned by 90 degrees, so an entry fits its exit only if the candidate may rotate
    /// about Y. Stiff may not and is passed over with an error; Turning may and is placed. The
    /// failed attempt disables the exit, and the later success connects it without clearing that
    /// flag.
    /// </summary>
    [Fact]
    public void ACandidateWithoutAFittingEntryIsSkippedAndTheExitStaysDisabled()
    {
        // The report is followed by the candidate's entry ids, one error line each.
        using var expected = ExpectError("a");
        var start = Corridor("Start");
        start.Transform.Rotation = Yaw(90f);
        var stiff = Corridor("Stiff");
        var turning = Corridor("Turning");
        turning.AllowYRotation = true;
        var set = Set(stiff, turning);
        // Against Turning's weight of 1 this makes Stiff the first draw in about 1000 of 1001
        // cases, so the failing attempt comes before the one that succeeds.
        set.Weights[0] = 1000f;
        using var log = Log.Capture();

        var generator = Generator(start, set, Radius(1.2f));
        World.Step(0.016f);

        var exit = generator.ExitPoints[0];
        Assert.Equal(2, generator.UsedChunks.Count);
        Assert.Equal("Turning", generator.UsedChunks[1].Name);
        Assert.Same(generator.UsedChunks[1].m_entryPoints[0], exit.ConnectedTo);
        Assert.True(exit.Disabled);
        Assert.StartsWith("Could not find point for id a", log.Errors.First());
    }

    /// <summary>
    /// GetRandomChunk is static and sees only the candidate list, so the set's weight has to be on
    /// the chunk itself by then; heavy.Weight equal to 3 confirms it. The candidates are the
    /// templates themselves, which is what allows the comparison with heavy.
    /// </summary>
    [Fact]
    public void ATemplateOfWeightThreeIsDrawnAboutThreeTimesAsOftenAsOneOfWeightOne()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var heavy = Corridor("Heavy");
        var light = Corridor("Light");
        var set = Set(heavy, light);
        set.Weights[0] = 3f;
        var candidates = set.GetMatchingChunks(placed.m_exitPoints[0], false);
        int heavyCount = 0;
        const int rounds = 8000;

        for (int i = 0; i < rounds; i++)
        {
            heavyCount += ChunksSet.GetRandomChunk(candidates) == heavy ? 1 : 0;
        }

        Assert.Equal(3f, heavy.Weight);
        // Weights 3 and 1 predict 6000 against 2000 of the 8000 draws. The bounds allow roughly
        // 5838 to 6139 heavy draws, more than three standard deviations (about 39 each) to either
        // side.
        Assert.InRange(heavyCount / (double)(rounds - heavyCount), 2.7, 3.3);
    }

    /// <summary>
    /// A template of weight 0 still matches the exit but cannot be drawn. The draw then returns
    /// null, which the generator treats like running out of candidates: it disables the exit and
    /// places nothing.
    /// </summary>
    [Fact]
    public void CandidatesThatCannotBeDrawnLeaveTheExitDisabled()
    {
        var set = Set(Corridor("Piece"));
        set.Weights[0] = 0f;

        var generator = Generator(Corridor("Start"), set, Radius(1.2f));
        World.Step(0.016f);

        Assert.Null(ChunksSet.GetRandomChunk(new List<LevelChunkBase> { set.Chunks[0] }));
        Assert.True(generator.ExitPoints[0].Disabled);
        Assert.Single(generator.UsedChunks);
    }

    [Fact]
    public void AMissingWeightLeavesItsTemplateOutWithAnError()
    {
        using var expected = ExpectError("has no weight");
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var set = Set(Corridor("First"), Corridor("Second"));
        // Leaves two templates with one weight, so index 1 has no partner. Only that template is
        // dropped, and the single error names it.
        set.Weights.RemoveAt(1);
        using var log = Log.Capture();

        var candidates = set.GetMatchingChunks(placed.m_exitPoints[0], false);

        Assert.Equal(new[] { set.Chunks[0] }, candidates);
        Assert.Contains("Second", log.Errors.Single());
    }

    /// <summary>
    /// With a maximum of 3, zone value 2 leaves only ending chunks, while zone value 1 leaves both.
    /// With a minimum of 3, ending chunks are held back at 1 and allowed at 2. A bound of 0 sets no
    /// limit. In the second row End has id "b" and does not match, so narrowing would leave nothing
    /// and the plain chunk is offered after all.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, true, "End")]
    [InlineData(3, 0, 2, false, "Plain")]
    [InlineData(3, 0, 1, true, "End+Plain")]
    [InlineData(0, 3, 1, true, "Plain")]
    [InlineData(0, 3, 2, true, "End+Plain")]
    [InlineData(0, 3, 1, false, "Plain")]
    public void ZoneBoundsNarrowTheCandidatesUnlessNoneWouldRemain(int maxZone, int minZone, int zoneValue, bool endMatches, string expected)
    {
        var prev = Place(Corridor("Prev"), Vector3.Zero, Quaternion.Identity);
        prev.MaxZoneLength = maxZone;
        prev.MinZoneLength = minZone;
        prev.SetZoneValue(zoneValue);
        var end = Corridor("End", endMatches ? "a" : "b");
        end.EndingChunk = true;
        var set = Set(end, Corridor("Plain"));

        var candidates = set.GetMatchingChunks(prev.m_exitPoints[0], false);

        Assert.Equal(expected, string.Join("+", candidates.Select(c => c.Name)));
    }

    /// <summary>
    /// Piece is left out because it has an exit besides its entry. TurnBack's only exit belongs to
    /// the same two-way point it is entered by, so it still counts as a dead end. The result keeps
    /// the order of the set.
    /// </summary>
    [Fact]
    public void DeadEndsOnlyOfferChunksWithoutFurtherExits()
    {
        var prev = Place(Corridor("Prev"), Vector3.Zero, Quaternion.Identity);
        var wall = Box("Wall");
        Point(wall, ConnectionPointType.Entry, "a", new Vector3(0, 0, -0.5f), Vector3.UnitZ);
        var turnBack = Box("TurnBack");
        turnBack.AddTwoWayPoint(null);
        turnBack.m_entryPoints[0].Id = "a";
        var set = Set(Corridor("Piece"), wall, turnBack);

        var candidates = set.GetMatchingChunks(prev.m_exitPoints[0], true);

        Assert.Equal("Wall+TurnBack", string.Join("+", candidates.Select(c => c.Name)));
    }

    /// <summary>
    /// Builds a player turned by 180 degrees, so the camera looks towards -z, on a square screen
    /// that keeps the view symmetrical.
    /// </summary>
    private static PlayerViewPointValidator PlayerView(float z, float behind)
    {
        Screen.SetSize(100, 100);
        var obj = World.CreateObject("Player");
        obj.Transform.Position = new Vector3(0, 0, z);
        obj.Transform.Rotation = Yaw(180f);
        var validator = obj.AddComponent<PlayerViewPointValidator>();
        validator.m_playerCamera = obj.AddComponent<Camera>();
        validator.m_maxDistance = 5f;
        validator.m_behindDistance = behind;
        return validator;
    }

    /// <summary>
    /// In the second row the player at depth 1.6 stands within the last chunk, which is centred on
    /// 2, so the chunk survives despite the short behind distance of 0.2. In the first row the
    /// player is at 0 and the chunk goes.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, true)]
    [InlineData(1.6f, 0.2f, false)]
    public void AChunkLeftBehindIsRemovedUnlessThePlayerStandsInIt(float playerZ, float behind, bool removed)
    {
        var generator = Generator(Corridor("Start"), Set(Corridor("Piece")), Radius(2.2f));
        World.Step(0.016f);
        Assert.Equal(new[] { 0f, 1f, 2f }, Depths(generator));
        var last = generator.UsedChunks[2];
        var joint = generator.UsedChunks[1].m_exitPoints[0];

        // The player looks back towards -z, so the far end of the corridor is behind it.
        generator.m_pointValidator = PlayerView(playerZ, behind);
        World.Step(0.016f);

        Assert.Equal(!removed, generator.UsedChunks.Contains(last));
        Assert.Equal(!removed, generator.ExitPoints.Contains(last.m_exitPoints[0]));
        Assert.Equal(removed, !last.IsAlive());
        // Removing a chunk must also free the neighbour's exit: its link is cleared and it is not
        // disabled, so it can be grown from again.
        Assert.Equal(removed, joint.ConnectedTo == null);
        Assert.False(joint.Disabled);
    }

    /// <summary>
    /// The validator is swapped for one far above the corridor, so all four chunks are due for
    /// removal in one step. A forward loop that advanced after each removal would skip the chunk
    /// sliding into the freed index and leave those at depths 1 and 3.
    /// </summary>
    [Fact]
    public void PruningExaminesTheChunkThatMovesUpAfterARemoval()
    {
        var generator = Generator(Corridor("Start"), Set(Corridor("Piece")), Radius(3.2f));
        World.Step(0.016f);

        generator.m_pointValidator = Radius(0.1f, new Vector3(0, 50, 0));
        World.Step(0.016f);

        Assert.Empty(generator.UsedChunks);
        Assert.Empty(generator.ExitPoints);
        Assert.Empty(World.FindAll<LevelChunkBase>());
    }

    /// <summary>
    /// At depth 5 a point 3.2 to the side is just outside the view, and a margin of 0.1 takes it
    /// in. The last two rows fail for other reasons: z -5 is behind the camera and z 12 is beyond
    /// the maximum distance of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(3.2f, 0f, 5f, false)]
    [InlineData(3.2f, 0.1f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(0f, 0f, 12f, false)]
    public void ThePlayerViewGrowsWhatTheCameraSeesWithinReach(float x, float margin, float z, bool expected)
    {
        Screen.SetSize(100, 100);
        var obj = World.CreateObject("Player");
        var validator = obj.AddComponent<PlayerViewPointValidator>();
        validator.m_playerCamera = obj.AddComponent<Camera>();
        validator.m_maxDistance = 10f;
        validator.m_viewportMargin = margin;
        var point = ConnectionPoint.Create(new Vector3(x, 0, z), Vector3.UnitZ, Vector3.UnitY, ConnectionPointType.Exit, null);

        Assert.Equal(expected, validator.ShouldConnectPoint(point));
    }

    /// <summary>
    /// The chunk stands at z 0.5, so the near entry lies at 2.5 or 3 and the far one at 10.5. An
    /// entry exactly on the radius (3 against 3) still keeps the chunk; 2.99 drops it. The exit at
    /// 1.5 is inside the radius in all rows and does not count.
    /// </summary>
    [Theory]
    [InlineData(2f, 2.9f, false)]
    [InlineData(2.5f, 3f, false)]
    [InlineData(2.5f, 2.99f, true)]
    public void TheRadiusDropsAChunkOnlyWhenEveryEntryIsBeyondIt(float nearEntry, float radius, bool expected)
    {
        var validator = Radius(radius);
        var template = Box("Chunk");
        Point(template, ConnectionPointType.Entry, "a", new Vector3(0, 0, 10f), Vector3.UnitZ);
        Point(template, ConnectionPointType.Entry, "a", new Vector3(0, 0, nearEntry), Vector3.UnitZ);
        Point(template, ConnectionPointType.Exit, "a", new Vector3(0, 0, 1f), Vector3.UnitZ);
        var chunk = Place(template, new Vector3(0, 0, 0.5f), Quaternion.Identity);

        Assert.Equal(expected, validator.ShouldRemoveChunk(chunk));
        // Without entries there is none within reach, so such a chunk is dropped even at the
        // validator's own position.
        Assert.True(Radius(1f).ShouldRemoveChunk(Place(Box("Empty"), Vector3.Zero, Quaternion.Identity)));
    }
}
