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

    /// <summary>
    /// Why a level sequence cannot be played, or null when it can: no template, a skip count outside
    /// [0, L - 1], or a template whose roads or sites lie off its grid.
    /// </summary>
    public static string? CheckLevels(Level[]? levels, int skipNFirstLevels)
    {
        if (levels == null || levels.Length == 0)
        {
            return "Gravelhold: there is no level to play; the level list is empty.";
        }

        if (skipNFirstLevels < 0 || skipNFirstLevels > levels.Length - 1)
        {
            return "Gravelhold: skipNFirstLevels is " + skipNFirstLevels + "; with " + levels.Length
                + " levels it must lie in [0, " + (levels.Length - 1) + "].";
        }

        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] == null)
            {
                return "Gravelhold: level " + i + " of the list is missing.";
            }

            var error = Level.Check(levels[i]);
            if (error != null)
            {
                return "Gravelhold: level " + i + " cannot be played: " + error;
            }
        }

        return null;
    }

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
        var error = CheckLevels(levels, skipNFirstLevels);
        if (error != null)
        {
            Log.Error(error);
            return;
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
        currentLevel = World.Copy(levels[t]);
        Modules.Storage.SetValue<int>(StorageIds.CurrentLevelIndex, currentLevelIndex);
        Modules.EventsSystem.InvokeEvent(EventsIds.NewLevelStart);
    }

    private void NextLevel() => StartLevel(currentLevelIndex + 1);

    private void RepeatLevel() => StartLevel(currentLevelIndex);

    private void UpdateTrucksReturn() => TrucksReturn = Modules.Storage.GetValue<bool>(StorageIds.TrucksReturnHome, true);
}
