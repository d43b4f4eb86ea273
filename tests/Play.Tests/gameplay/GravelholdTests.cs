/*
 * Checks how Gravelhold picks, starts, stores and replaces levels, and which level lists it
 * refuses. Start loads a scene with the game over the levels made by Templates and may put a level
 * number in storage. The level itself begins in the first World.Step, so storage, event handlers
 * and log capture are prepared before that step, and Level.Instance, storage and analytics are
 * read after it. Later levels are asked for through events and take another step to appear.
 * Templates are named T0, T1 and so on, so a running level's name tells which template it came
 * from.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class GravelholdTests : GameTestBase
{
    [Fact]
    public void AFirstRunStartsLevelZeroStoresItAndReportsLevel000()
    {
        using var log = Log.Capture();
        var game = Start(Templates(10), 0);
        var starts = 0;
        // Added after the scene is loaded and still counted, because the level starts during the
        // step below; a handler added after that step would miss it.
        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, () => starts++);

        World.Step(0.1f);

        Assert.Contains("Corrected Index: 0 / 10", log.Infos);
        // The fallback of -1 differs from the expected 0, so a number that was never stored fails
        // here; the fallback of true for CustomCameras works the same way.
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        Assert.Equal("Level000", ((NullAnalyticsService)App.Analytics).Events[0].Name);
        Assert.Equal("T0", Level.Instance.Name);
        Assert.Same(game.currentLevel, Level.Instance);
        Assert.Equal(1, starts);
        Assert.False(Modules.Storage.GetValue(StorageIds.CustomCameras, true));
    }

    /// <summary>
    /// Numbers below count play their own template; from there on the count - skip later templates
    /// repeat. With 10 templates and 2 skipped, level 17 gives 2 + (17 - 2) % 8 = 9 and level 18
    /// gives 2 + 16 % 8 = 2.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 12, 2)]
    [InlineData(10, 2, 9, 9)]
    [InlineData(10, 2, 10, 2)]
    [InlineData(10, 2, 17, 9)]
    [InlineData(10, 2, 18, 2)]
    [InlineData(3, 2, 7, 2)]
    public void LevelNumbersFoldIntoTheTemplatesAfterTheSkippedOnes(int count, int skip, int level, int template)
    {
        Assert.Equal(template, Gravelhold.TemplateIndex(level, count, skip));
    }

    [Fact]
    public void AStoredLevelPastTheEndPlaysItsFoldedTemplateAndStaysStored()
    {
        Start(Templates(10), 0, storedLevel: 12);

        World.Step(0.1f);

        Assert.Equal("T2", Level.Instance.Name);
        // Only the choice of template folds; the stored number keeps the player's real progress.
        Assert.Equal(12, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
    }

    [Fact]
    public void AStoredLevelBelowZeroStartsLevelZeroAndStoresIt()
    {
        using var log = Log.Capture();
        Start(Templates(3), 0, storedLevel: -5);

        World.Step(0.1f);

        Assert.Equal("T0", Level.Instance.Name);
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        Assert.Equal(new[] { "Gravelhold: the level number -5 is below 0; level 0 starts instead." }, log.Warnings);
    }

    [Fact]
    public void NextAfterTheLargestLevelNumberPlaysTheNextTemplateOfTheRound()
    {
        // Templates 1 to 4 repeat; the largest number plays template 3, so the next one must play template 4.
        var game = Start(Templates(5), 1, storedLevel: int.MaxValue);
        World.Step(0.1f);
        Assert.Equal("T3", Level.Instance.Name);

        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        World.Step(0.1f);

        Assert.Equal("T4", Level.Instance.Name);
        Assert.Single(World.FindAll<Level>());
        // One more than int.MaxValue would overflow, so the test leaves the exact new number open:
        // it must be stored and stay past the 5 templates, where levels repeat.
        Assert.Equal(game.currentLevelIndex, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        Assert.True(game.currentLevelIndex > 5);
    }

    [Fact]
    public void NextAndRepeatReplaceTheLevelWhateverTheLastResult()
    {
        var game = Start(Templates(3), 0);
        World.Step(0.1f);
        var first = Level.Instance;

        Modules.EventsSystem.InvokeEvent(EventsIds.RepeatLevel);
        World.Step(0.1f);
        Assert.Equal("T0", Level.Instance.Name);
        Assert.NotSame(first, Level.Instance);
        Assert.True(first.IsDestroyed);

        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        World.Step(0.1f);
        Assert.Equal("T1", Level.Instance.Name);
        Assert.Equal(1, game.currentLevelIndex);
        Assert.Single(World.FindAll<Level>());

        var names = ((NullAnalyticsService)App.Analytics).Events.Select(e => e.Name);
        // A repeat is reported as a new start, hence Level000 twice.
        Assert.Equal(new[] { "Level000", "Level000", "Level001" }, names);
    }

    [Fact]
    public void TrucksReturnFollowsTheStoredSettingDuringPlay()
    {
        Start(Templates(1), 0);
        World.Step(0.1f);
        Assert.True(Gravelhold.TrucksReturn);

        // No step follows, so the new setting has to be visible at once, not from the next frame
        // or level.
        Fixture.SetTrucksReturn(false);

        Assert.False(Gravelhold.TrucksReturn);
    }

    /// <summary>
    /// At least one template must be left to repeat: of 3 levels, skipping 2 leaves one and
    /// skipping 3 leaves none.
    /// </summary>
    public static TheoryData<int, int, string> BadLists => new()
    {
        { 0, 0, "Gravelhold: there is no level to play; the level list is empty." },
        { 3, -1, "Gravelhold: skipNFirstLevels is -1; with 3 levels it must lie in [0, 2]." },
        { 3, 3, "Gravelhold: skipNFirstLevels is 3; with 3 levels it must lie in [0, 2]." },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void ALevelListThatCannotBeFoldedIsRefusedWithAClearError(int count, int skip, string error)
    {
        using var expected = ExpectError("Gravelhold: ");
        using var log = Log.Capture();
        Start(Templates(count), skip);

        World.Step(0.1f);

        Assert.Equal(new[] { error }, log.Errors);
        Assert.Empty(World.FindAll<Level>());
    }

    [Fact]
    public void ATemplateWithARoadOffItsGridIsRefused()
    {
        using var expected = ExpectError("cannot be played");
        var templates = Templates(2);
        var road = new SceneObject("Stray Road", templates[1].Owner);
        // The map is 3 cells wide and centred on the origin, so x = 40 falls in column 41, while
        // the grid ends at column 2.
        road.Transform.LocalPosition = new System.Numerics.Vector3(40f, 0f, 0f);
        road.AddComponent<Road>();
        using var log = Log.Capture();

        Assert.Contains("column 41", LevelChecks.Sequence(templates, 0));
        // The stray road is in the second template, though level 0 would start first: one bad
        // template stops the whole list.
        Start(templates, 0);
        World.Step(0.1f);

        Assert.Single(log.Errors);
        Assert.Empty(World.FindAll<Level>());
    }

    private static Gravelhold Start(Level[] levels, int skip, int? storedLevel = null)
    {
        Gravelhold game = null!;
        World.LoadScene("Game", scene =>
        {
            GameSceneParts.AddBootstrap(scene);
            GameSceneParts.AddCamera(scene);
            game = GameSceneParts.AddGravelhold(scene, levels, skip);
        });
        // Null leaves storage untouched, as on a first run.
        if (storedLevel != null)
        {
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, storedLevel.Value);
        }

        return game;
    }

    private static Level[] Templates(int count)
    {
        var result = new Level[count];
        for (int i = 0; i < count; i++)
        {
            // Replace writes the index into the name line. A count of 0 skips the loop and gives
            // the empty list that BadLists needs.
            result[i] = LevelBuilder.Build(LevelFile.Parse("""
                name: T
                map:
                A=s
                legend:
                A: base player=0 human trucks=1
                s: site minTrucks=1 buildPoints=100
                """.Replace("name: T", "name: T" + i), "t.txt"));
        }

        return result;
    }
}
