/*
 * Checks how wins and best step counts are stored once play runs past the end of the level list
 * and its levels repeat. Both tests use TemplateIndex to find the list place a high level number
 * stands for, then read LevelProgress and the raw storage keys. One plays the wins through
 * WinAfter; the other writes an older style of store to disk before the scene loads and expects it
 * to be folded.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LevelProgressTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void WinsPastTheListAreKeptUnderTheLevelTheyPlayedSoTheStoreStopsGrowing()
    {
        MainScene.Load();
        var game = World.FindFirst<Gravelhold>()!;
        int count = game.levels.Length;
        // The skipped first levels do not come round again, so a round is shorter than the list:
        // with 10 levels and 2 skipped it is 8, and level 13 returns as 21.
        int round = count - game.skipNFirstLevels;
        int level = count + 3;
        int listIndex = Gravelhold.TemplateIndex(level, count, game.skipNFirstLevels);
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, level);
        World.Step(Step);
        WinAfter(40);
        var storage = (Storage)Modules.Storage;
        // Counted after the first win, so the keys that win needs are already included and any
        // growth comes from the repeat.
        int keys = storage.KeysIn(BucketAndId.DefaultBucket).Count;

        // The same level three rounds later, faster: one best, under the list's place.
        game.PlayLevel(level + 3 * round);
        WinAfter(12);

        Assert.Equal(keys, storage.KeysIn(BucketAndId.DefaultBucket).Count);
        Assert.Equal(LevelProgress.Status.Won, LevelProgress.StatusOf(listIndex));
        // The second win took 12 steps against 40, so the lower count replaces the best; the range
        // leaves room for up to two extra steps.
        Assert.InRange(LevelProgress.BestSteps(listIndex), 12, 14);
        Assert.DoesNotContain("LevelWon" + level, storage.KeysIn(BucketAndId.DefaultBucket));
        Assert.DoesNotContain("LevelBestSteps" + level, storage.KeysIn(BucketAndId.DefaultBucket));
        // Progress still uses the full level number, even though wins are kept under the list's
        // place.
        Assert.Equal(level + 3 * round + 1, LevelProgress.Reached);
    }

    [Fact]
    public void AStoreKeyedByLevelNumberIsFoldedIntoTheListOnUpgradeAndNegativeBestsReadAsNone()
    {
        var shipped = LevelLibrary.LoadShipped();
        int count = shipped.Length;
        int skip = GameSceneParts.SkipFor(shipped);
        int past = count + 2;
        // One round after past, so both numbers fold onto the same listIndex.
        int later = past + (count - skip);
        int listIndex = Gravelhold.TemplateIndex(past, count, skip);
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(Path.Combine(DataDirectory, "bucketsList"), "[\"default\"]");
        // The store must exist before MainScene.Load. The two colliding levels differ on purpose:
        // past is won with 120 steps, later is not won but has 90.
        File.WriteAllText(Path.Combine(DataDirectory, "default"),
            "{\"CurrentLevelIndex\":\"" + later + "\",\"LevelReached\":\"" + later + "\","
            + "\"LevelWon1\":\"true\",\"LevelBestSteps1\":\"300\","
            + "\"LevelWon" + past + "\":\"true\",\"LevelBestSteps" + past + "\":\"120\","
            + "\"LevelWon" + later + "\":\"false\",\"LevelBestSteps" + later + "\":\"90\","
            + "\"LevelWon2\":\"true\",\"LevelBestSteps2\":\"-5\"}");

        MainScene.Load();
        World.Step(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        screen.Refresh();

        var keys = ((Storage)Modules.Storage).KeysIn(BucketAndId.DefaultBucket);
        Assert.DoesNotContain("LevelWon" + past, keys);
        Assert.DoesNotContain("LevelBestSteps" + later, keys);
        // Folding merges the entries: Won is kept from one and the lower best, 90, from the other.
        Assert.Equal(LevelProgress.Status.Won, LevelProgress.StatusOf(listIndex));
        Assert.Equal(90, LevelProgress.BestSteps(listIndex));
        Assert.Equal(300, LevelProgress.BestSteps(1));
        Assert.Equal(later, LevelProgress.Reached);
        // A stored best of -5 reads as 0, yet the level remains won and its row shows no step
        // count.
        Assert.Equal(0, LevelProgress.BestSteps(2));
        Assert.Equal("Won", screen.rowStatus[2].Text);

        // The folded store is what the file holds: a restart reads the same.
        var text = File.ReadAllText(Path.Combine(DataDirectory, "default"));
        Assert.DoesNotContain("LevelBestSteps" + past, text, StringComparison.Ordinal);
        Assert.Contains("\"LevelBestSteps" + listIndex + "\":\"90\"", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the given number of steps before raising Win, which makes that number the approximate
    /// step count of the win.
    /// </summary>
    private static void WinAfter(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            World.Step(Step);
        }

        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
    }
}
