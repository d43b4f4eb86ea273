using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The title screen (continue or play, level select, contest campaign, settings, quit) and the level select
/// with each level's status and best result, for the shipped levels or the contest campaign. Play waits,
/// paused, while either is shown.
/// </summary>
public sealed class TitleScreen : Component, ITicking, AutoInitializableInterface
{

    public SceneObject title = null!;

    /// <summary>The play HUD, put away while the title or the level select covers the board.</summary>
    public SceneObject? hud;

    /// <summary>The level's end windows: put away while the title or the level select is up, so none shows through.</summary>
    public SceneObject[] endWindows = Array.Empty<SceneObject>();
    public TextLabel continueLabel = null!;
    public SceneObject levelSelect = null!;
    public FocusScope levelScope = null!;
    public UIButton[] rows = Array.Empty<UIButton>();
    public TextLabel[] rowNames = Array.Empty<TextLabel>();
    public TextLabel[] rowStatus = Array.Empty<TextLabel>();
    public TextLabel generatedLabel = null!;

    /// <summary>The level select's heading, which names the campaign listed.</summary>
    public TextLabel? selectTitle;

    /// <summary>The level select lists the contest campaign rather than the shipped levels.</summary>
    public bool contest;

    /// <summary>The seed the level select's generated board grows from.</summary>
    public int generatedSeed = 1;

    [NotStored]
    private bool initialized;

    [NotStored]
    private readonly List<SceneObject> covered = new();

    public void Initialize()
    {
        if (Once.First(ref initialized))
        {
            Modules.EventsSystem.AddAction(EventsIds.ShowLevelSelect, ShowLevelSelect);
        }
    }

    public void Tick()
    {
        // A plain start opens on the title once its first level is on.
        if (Level.Instance.IsAlive() && World.Service<RunStart>()?.TakeTitle() == true)
        {
            ShowTitle();
        }
    }

    public void ShowTitle()
    {
        levelSelect.SetActive(false);
        continueLabel.Text = LevelProgress.Reached == 0 && LevelProgress.StatusOf(0) != LevelProgress.Status.Won ? "Play" : "Continue";
        title.SetActive(true);
        Hold(true);
    }

    /// <summary>The level select of the campaign the level on belongs to.</summary>
    public void ShowLevelSelect() => ShowLevelSelect(World.FindFirst<Gravelhold>()?.contestIndex >= 0);

    public void ShowClassicSelect() => ShowLevelSelect(false);

    public void ShowContestSelect() => ShowLevelSelect(true);

    private void ShowLevelSelect(bool contestCampaign)
    {
        contest = contestCampaign;
        Refresh();
        title.SetActive(false);
        levelSelect.SetActive(true);
        Hold(true);
    }

    /// <summary>The level editor covers the title and the level select; play stays held behind it.</summary>
    public void HideForEditor()
    {
        title.SetActive(false);
        levelSelect.SetActive(false);
        hud?.SetActive(false);
    }

    /// <summary>Plays the level reached, or returns to it when it is the one on the board.</summary>
    public void Continue()
    {
        var game = World.FindFirst<Gravelhold>();
        if (game != null && game.currentLevelIndex != LevelProgress.Reached)
        {
            game.PlayLevel(LevelProgress.Reached);
        }

        Close();
    }

    public void Play(int level)
    {
        if (contest)
        {
            var game = World.FindFirst<Gravelhold>();
            if (level < ContestCampaign.Count && ContestCampaign.StatusOf(level) != LevelProgress.Status.Locked && game != null)
            {
                ContestCampaign.Play(game, level);
                Close();
            }

            return;
        }

        if (LevelProgress.StatusOf(level) == LevelProgress.Status.Locked)
        {
            return;
        }

        World.FindFirst<Gravelhold>()?.PlayLevel(level);
        Close();
    }

    public void PlayGenerated()
    {
        World.FindFirst<Gravelhold>()?.PlayGenerated(generatedSeed);
        Close();
    }

    /// <summary>The "−" seed button, which has nothing to do at seed 1.</summary>
    public UIButton? seedDown;

    /// <summary>Steps the seed of the generated board, kept at 1 or more and kept between runs.</summary>
    public void StepSeed(int by)
    {
        generatedSeed = Math.Max(1, generatedSeed + by);
        Modules.Storage?.SetValue(StorageIds.GeneratedSeed, generatedSeed);
        ShowSeed();
    }

    public void Refresh()
    {
        generatedSeed = Math.Max(1, Modules.Storage?.GetValue(StorageIds.GeneratedSeed, generatedSeed) ?? generatedSeed);
        ShowSeed();
        if (selectTitle != null)
        {
            selectTitle.Text = contest ? "Contest levels" : "Levels";
        }

        int count = Math.Min(rows.Length, contest ? ContestCampaign.Count : LevelCount());
        for (int i = 0; i < rows.Length; i++)
        {
            bool listed = i < count;
            rows[i].Owner.SetActive(listed);
            if (!listed)
            {
                continue;
            }

            var status = contest ? ContestCampaign.StatusOf(i) : LevelProgress.StatusOf(i);
            rows[i].Interactable = status != LevelProgress.Status.Locked;
            rowNames[i].Text = contest ? ContestCampaign.NameOf(i) : LevelName(i);
            int best = LevelProgress.BestSteps(contest ? ContestCampaign.KeyOf(i) : LevelProgress.KeyOf(i));
            rowStatus[i].Text = status switch
            {
                LevelProgress.Status.Won when best == 0 => "Won",
                LevelProgress.Status.Won => "Won \u2013 best " + PlayTime.Clock(best),
                LevelProgress.Status.Reached => "Reached",
                LevelProgress.Status.Lost => "Lost",
                LevelProgress.Status.Skipped => "Skipped",
                _ => "Locked",
            };
        }

        for (int i = 0; i < count; i++)
        {
            // The stars and the hardest difficulty each win was earned on.
            string key = contest ? ContestCampaign.KeyOf(i) : LevelProgress.KeyOf(i);
            if (LevelRecords.WonOn(key) is { } wonOn)
            {
                string text = rowStatus[i].Text;
                string rest = text.StartsWith("Won", StringComparison.Ordinal) ? text[3..] : " \u2013 " + text;
                rowStatus[i].Text = "Won on " + Difficulties.Title(wonOn) + " " + Stars.Glyphs(LevelRecords.StarsOf(key)) + rest;
            }
        }

        levelScope.mainButton = rows[Math.Clamp(contest ? ContestCampaign.Reached : LevelProgress.Reached, 0, Math.Max(0, count - 1))];
    }

    private void ShowSeed()
    {
        if (seedDown != null)
        {
            seedDown.Interactable = generatedSeed > 1;
        }

        if (generatedLabel != null)
        {
            generatedLabel.Text = "Generated board " + generatedSeed.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Puts the title and the level select away; play goes on.</summary>
    public void Close()
    {
        title.SetActive(false);
        levelSelect.SetActive(false);
        Hold(false);

        // Back on the board they covered, a finished level needs its window again; a new level has none.
        var level = Level.Instance;
        foreach (var window in covered)
        {
            if (window.IsAlive() && level.IsAlive() && level.finished)
            {
                window.SetActive(true);
            }
        }

        covered.Clear();
    }

    private void Hold(bool paused)
    {
        if (paused)
        {
            foreach (var window in endWindows)
            {
                if (window.ActiveSelf)
                {
                    window.SetActive(false);
                    covered.Add(window);
                }
            }
        }

        hud?.SetActive(!paused);
        if (GameSpeed.Paused != paused)
        {
            GameSpeed.TogglePause();
        }
    }

    private static int LevelCount() => World.FindFirst<Gravelhold>()?.levels.Length ?? 0;

    private static string LevelName(int index)
    {
        var levels = World.FindFirst<Gravelhold>()?.levels;
        return levels != null && index < levels.Length ? levels[index].Name : string.Empty;
    }
}
