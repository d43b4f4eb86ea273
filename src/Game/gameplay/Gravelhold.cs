using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The game-flow controller: starts the level the user has reached, the next one or the same one again,
/// keeps the stored level number and mirrors the trucks-return setting.
/// </summary>
public class Gravelhold : Behaviour, AutoInitializableInterface
{
    public Level[] levels = Array.Empty<Level>();
    public int skipNFirstLevels;
    public int currentLevelIndex;
    public Level? currentLevel;
    public static bool TrucksReturn;

    // The list is checked once, at the first start; null until then, empty when it passed.
    private string? levelsError;

    /// <summary>The template index a level number plays: every template once, then from skipNFirstLevels on, for ever.</summary>
    public static int TemplateIndex(int level, int count, int skipNFirstLevels)
    {
        int t = level;
        if (t >= count)
        {
            t = ((t - skipNFirstLevels) % (count - skipNFirstLevels)) + skipNFirstLevels;
        }

        return t;
    }

    public void Initialize()
    {
        Modules.Storage.SetValue<bool>(StorageIds.CustomCameras, false);
        Modules.EventsSystem.AddAction(EventsIds.NextLevel, NextLevel);
        Modules.EventsSystem.AddAction(EventsIds.RepeatLevel, RepeatLevel);
    }

    protected override void Started()
    {
        currentLevelIndex = Modules.Storage.GetValue<int>(StorageIds.CurrentLevelIndex, 0);
        Modules.Storage.AddOnValueChangedAction(StorageIds.TrucksReturnHome, UpdateTrucksReturn);
        StartLevel(currentLevelIndex);
    }

    private void StartLevel(int level)
    {
        if (levelsError == null)
        {
            levelsError = LevelChecks.Sequence(levels, skipNFirstLevels) ?? string.Empty;
            if (levelsError.Length > 0)
            {
                Log.Error(levelsError);
            }
        }

        if (levelsError.Length > 0)
        {
            return;
        }

        if (level < 0)
        {
            // A damaged store must not cost the player the game: start over rather than index before the list.
            Log.Warning("Gravelhold: the level number " + level + " is below 0; level 0 starts instead.");
            level = 0;
        }

        App.Analytics.LevelProgression(ProgressionStatus.Start, "Level" + level.ToString("000", CultureInfo.InvariantCulture), 0);
        currentLevelIndex = level;
        if (currentLevel != null)
        {
            // Hidden at once so that the old level's trucks and players stop before the end-of-frame destroy.
            currentLevel.Owner.SetActive(false);
            World.Destroy(currentLevel.Owner);
        }

        int t = TemplateIndex(level, levels.Length, skipNFirstLevels);
        Log.Info("Corrected Index: " + t + " / " + levels.Length);
        GameSession.Current?.LevelStarting(level, t);
        currentLevel = World.Copy(levels[t]);
        Modules.Storage.SetValue<int>(StorageIds.CurrentLevelIndex, currentLevelIndex);
        Modules.EventsSystem.InvokeEvent(EventsIds.NewLevelStart);
    }

    /// <summary>
    /// The largest level number is followed by one that plays the same next template: past the list the
    /// templates repeat every L - skipNFirstLevels numbers, so stepping back whole rounds changes nothing.
    /// </summary>
    private void NextLevel() =>
        StartLevel(currentLevelIndex == int.MaxValue ? int.MaxValue - (levels.Length - skipNFirstLevels) + 1 : currentLevelIndex + 1);

    private void RepeatLevel() => StartLevel(currentLevelIndex);

    /// <summary>Starts the given level number now, as the level select does.</summary>
    public void PlayLevel(int level) => StartLevel(level);

    private void UpdateTrucksReturn()
    {
        // A replay plays with the setting it was recorded with; the session puts the stored one back after it.
        if (GameSession.Current?.Replaying != true)
        {
            TrucksReturn = Modules.Storage.GetValue<bool>(StorageIds.TrucksReturnHome, true);
        }
    }
}
