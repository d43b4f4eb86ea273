using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The HUD's heading: the level's number, or the name of a board generated from a seed or of the player's own,
/// and the difficulty it plays at ("Level 3 · Hard"; "Practice" when the computers never send). Where the
/// label is narrowed between the counters and the settings (a large interface size), its words shrink to fit
/// the box, down to half their size.
/// </summary>
public sealed class LevelHeader : Component, AutoInitializableInterface, IInterfaceTicking
{
    [NotStored]
    private bool initialized;

    [NotStored]
    private Difficulty shownDifficulty;

    [NotStored]
    private bool shownPractice;

    [NotStored]
    private string shownName = string.Empty;

    [NotStored]
    private string shownTail = string.Empty;

    [NotStored]
    private int shownPercent = 100;

    [NotStored]
    private float usualSize = -1f;

    // The session takes the level's difficulty as the level starts, which may come after the start's event.
    public void InterfaceTick()
    {
        if (initialized && World.Service<GameSession>() is { } session && (session.LevelDifficulty != shownDifficulty || session.Practice != shownPractice))
        {
            Show();
        }

        if (initialized && Percent() != shownPercent)
        {
            Compose();
        }
    }

    // An estimate of the words' width: the font's letters average under 0.6 of its size.
    private int Percent()
    {
        var label = GetComponent<TextLabel>();
        var rect = GetComponent<UIRect>();
        if (label == null || rect == null)
        {
            return 100;
        }

        if (usualSize < 0f)
        {
            usualSize = label.FontSize;
        }

        float needed = ((shownName.Length + 3 + shownTail.Length) * usualSize * 0.6f) + 16f;
        return needed <= rect.SizeDelta.X ? 100 : Math.Max(50, (int)(100f * rect.SizeDelta.X / needed) / 5 * 5);
    }

    private void Compose()
    {
        shownPercent = Percent();
        var label = GetComponent<TextLabel>();
        if (label != null)
        {
            label.Text = shownName + " \u00B7 " + shownTail;
            label.FontSize = usualSize * shownPercent / 100f;
        }
    }

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, Show);
        Modules.Storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, Show);
        Show();
    }

    private void Show()
    {
        var label = GetComponent<TextLabel>();
        if (label == null || IsDestroyed)
        {
            return;
        }

        // A generated board, or one of the player's own, reads by its name however it was started: from the level
        // select, the editor or the command line.
        var game = World.FindFirst<Gravelhold>();
        var session = World.Service<GameSession>();
        shownDifficulty = session?.LevelDifficulty ?? Difficulties.Stored;
        shownPractice = session?.Practice ?? false;
        shownName = game?.currentLevel is { } board && (board.generated || game.PlayingOwn)
            ? board.Name
            : "Level " + (Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0) + 1).ToString(CultureInfo.InvariantCulture);
        shownTail = shownPractice ? "Practice" : Difficulties.Title(shownDifficulty);
        Compose();
    }
}
