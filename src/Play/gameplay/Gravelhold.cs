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
    /// Whether the list is the player's levels. A list of boards generated for one run is not: it leaves the stored
    /// level and the progress as they are, and starts at its first board.
    /// </summary>
    public bool storesProgress = true;

    // The list is checked once, at the first start; null until then, empty when it passed.
    private string? levelsError;

    // The check made ahead of the first start, whose error is still to be told then.
    private string? levelsCheckedAhead;

    [NotStored]
    private Level? generated;

    [NotStored]
    private int generatedSeed;

    [NotStored]
    private Level? own;

    /// <summary>The level in play is one of the player's own, not a step of the list.</summary>
    public bool PlayingOwn => own != null;

    [NotStored]
    private LevelSource? ownSource;

    [NotStored]
    private bool ownKeepsProgress;

    /// <summary>
    /// What the first start opens on instead of the stored level, taken once; true when it started a level.
    /// The game sets it from its launch (a level file given on the command line).
    /// </summary>
    [NotStored]
    public Func<Gravelhold, bool>? openingStart;

    /// <summary>What Next does on a level of the player's own (the editor's playtest returns to the editor); by default the level select opens.</summary>
    [NotStored]
    public Action? ownNext;

    /// <summary>The place in the contest campaign of the level on, or −1: Next then plays the one after it through <see cref="playContest"/>.</summary>
    [NotStored]
    public int contestIndex = -1;

    /// <summary>Plays the contest campaign's level at a place; the game sets it, since the campaign's files are its content.</summary>
    [NotStored]
    public Action<int>? playContest;

    /// <summary>The file and text hash of the player's own level on, while <see cref="PlayingOwn"/>; its progress is kept under the hash.</summary>
    public LevelSource? OwnSource => ownKeepsProgress ? ownSource : null;

    /// <summary>Whether a board generated from a seed is on, rather than a level of the list.</summary>
    public bool PlayingGenerated => generated != null;

    /// <summary>The seed of the generated board on, meaningful while <see cref="PlayingGenerated"/>.</summary>
    public int GeneratedSeed => generatedSeed;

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

    /// <summary>
    /// Checks the level list before the first start. PERF: the game's start does it on its worker, so the first
    /// step, on the thread that draws, does not.
    /// </summary>
    public void CheckLevelsAhead() => levelsCheckedAhead ??= LevelChecks.Sequence(levels, skipNFirstLevels) ?? string.Empty;

    public void Initialize()
    {
        Modules.Storage.SetValue<bool>(StorageIds.CustomCameras, false);
        Modules.EventsSystem.AddAction(EventsIds.NextLevel, NextLevel);
        Modules.EventsSystem.AddAction(EventsIds.RepeatLevel, RepeatLevel);
    }

    protected override void Started()
    {
        currentLevelIndex = storesProgress ? Modules.Storage.GetValue<int>(StorageIds.CurrentLevelIndex, 0) : 0;
        Modules.Storage.AddOnValueChangedAction(StorageIds.TrucksReturnHome, UpdateTrucksReturn);
        // A level of the player's own given at launch plays instead of the stored one, at the first start only.
        var opening = openingStart;
        openingStart = null;
        if (opening?.Invoke(this) == true)
        {
            return;
        }

        StartLevel(currentLevelIndex);
    }

    private void StartLevel(int level)
    {
        if (levelsError == null)
        {
            levelsError = levelsCheckedAhead ?? LevelChecks.Sequence(levels, skipNFirstLevels) ?? string.Empty;
            if (levelsError.Length > 0)
            {
                Log.Error(levelsError);
            }
        }

        if (levelsError.Length > 0)
        {
            return;
        }

        generated = null;
        own = null;
        contestIndex = -1;
        if (level < 0)
        {
            // A damaged store must not cost the player the game: start over rather than index before the list.
            Log.Warning("Gravelhold: the level number " + level + " is below 0; level 0 starts instead.");
            level = 0;
        }

        currentLevelIndex = level;
        int t = TemplateIndex(level, levels.Length, skipNFirstLevels);
        App.Analytics.LevelProgression(ProgressionStatus.Start, Level.ProgressionName(levels[t], level), 0);
        Log.Info("Corrected Index: " + t + " / " + levels.Length);
        Replace(levels[t], level, t);
        if (storesProgress)
        {
            Modules.Storage.SetValue<int>(StorageIds.CurrentLevelIndex, currentLevelIndex);
        }

        Modules.EventsSystem.InvokeEvent(EventsIds.NewLevelStart);
    }

    /// <summary>
    /// Plays the board generated from <paramref name="seed"/>. It is no step of the list: the stored level and the
    /// progress stay as they are, Retry grows nothing again and Next plays the board of the next seed.
    /// </summary>
    public void PlayGenerated(int seed)
    {
        Level board;
        try
        {
            board = seed == generatedSeed && generated != null ? generated : GeneratedBoard.BuildTemplate(seed);
        }
        catch (LevelFormatException e)
        {
            Log.Error(e.Message);
            return;
        }

        generated = board;
        generatedSeed = seed;
        own = null;
        contestIndex = -1;
        App.Analytics.LevelProgression(ProgressionStatus.Start, Level.ProgressionName(board, currentLevelIndex), 0);

        // A recording names the board as a generated file with its text's hash, so it can be played back.
        Replace(board, currentLevelIndex, -1, new LevelSource(GeneratedBoard.FileName(seed), Replay.HashOf(GeneratedBoard.MapText(seed))));
        Modules.EventsSystem.InvokeEvent(EventsIds.NewLevelStart);
    }

    /// <summary>
    /// Plays one of the player's own levels (a file of theirs, or the editor's level in progress). It is no step
    /// of the list; Retry plays it again and Next does <see cref="ownNext"/>. Its win and best are kept under
    /// its text's hash when <paramref name="keepsProgress"/>, and its replays name its file and hash.
    /// </summary>
    public void PlayOwn(Level template, LevelSource source, bool keepsProgress) => PlayOwn(template, source, keepsProgress, -1);

    /// <summary>
    /// Plays the contest campaign's level at <paramref name="index"/>: as a level of the player's own, kept under its
    /// text's hash, whose Next is the campaign's next level.
    /// </summary>
    public void PlayContest(Level template, LevelSource source, int index) => PlayOwn(template, source, true, index);

    private void PlayOwn(Level template, LevelSource source, bool keepsProgress, int inContest)
    {
        contestIndex = inContest;
        generated = null;
        own = template;
        ownSource = source;
        ownKeepsProgress = keepsProgress;
        App.Analytics.LevelProgression(ProgressionStatus.Start, Level.OwnProgressionName(source), 0);
        Replace(template, currentLevelIndex, -1, source);
        Modules.EventsSystem.InvokeEvent(EventsIds.NewLevelStart);
    }

    private void Replace(Level template, int level, int templateIndex, LevelSource? source = null)
    {
        if (currentLevel != null)
        {
            // Hidden at once so that the old level's trucks and players stop before the end-of-frame destroy.
            currentLevel.Owner.SetActive(false);
            World.Destroy(currentLevel.Owner);
        }

        // Every level starts at 1×: a speed chosen for the last one's end must not lose the next before its first order.
        if (GameSpeed.Rate != 1.0)
        {
            GameSpeed.Set(1.0, GameSpeed.Paused);
        }

        World.Service<GameSession>()?.LevelStarting(level, templateIndex, source);
        currentLevel = World.Copy(template);
        currentLevel.ownName = own != null && ownSource != null ? Level.OwnProgressionName(ownSource) : null;
    }

    /// <summary>
    /// The largest level number is followed by one that plays the same next template: past the list the
    /// templates repeat every L - skipNFirstLevels numbers, so stepping back whole rounds changes nothing.
    /// </summary>
    private void NextLevel()
    {
        if (own != null)
        {
            if (contestIndex >= 0 && playContest != null)
            {
                playContest(contestIndex + 1);
            }
            else if (ownNext != null)
            {
                ownNext();
            }
            else
            {
                Modules.EventsSystem.InvokeEvent(EventsIds.ShowLevelSelect);
            }

            return;
        }

        if (PlayingGenerated)
        {
            PlayGenerated(unchecked(generatedSeed + 1));
            return;
        }

        StartLevel(currentLevelIndex == int.MaxValue ? int.MaxValue - (levels.Length - skipNFirstLevels) + 1 : currentLevelIndex + 1);
    }

    private void RepeatLevel()
    {
        if (own != null && ownSource != null)
        {
            PlayOwn(own, ownSource, ownKeepsProgress, contestIndex);
            return;
        }

        if (PlayingGenerated)
        {
            PlayGenerated(generatedSeed);
            return;
        }

        StartLevel(currentLevelIndex);
    }

    /// <summary>Starts the given level number now, as the level select does.</summary>
    public void PlayLevel(int level) => StartLevel(level);

    private void UpdateTrucksReturn()
    {
        // A replay plays with the setting it was recorded with; the session puts the stored one back after it.
        if (World.Service<GameSession>()?.Replaying != true)
        {
            TrucksReturn = Modules.Storage.GetValue<bool>(StorageIds.TrucksReturnHome, true);
        }
    }
}
