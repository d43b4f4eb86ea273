using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The HUD's heading: the level's number, or the name of a board generated from a seed or of the player's own,
/// and the difficulty it plays at ("Level 3 · Hard"; "Practice" when the computers never send).
/// </summary>
public sealed class LevelHeader : Component, AutoInitializableInterface, IInterfaceTicking
{
    [NotStored]
    private bool initialized;

    [NotStored]
    private Difficulty shownDifficulty;

    [NotStored]
    private bool shownPractice;

    // The session takes the level's difficulty as the level starts, which may come after the start's event.
    public void InterfaceTick()
    {
        if (initialized && World.Service<GameSession>() is { } session && (session.LevelDifficulty != shownDifficulty || session.Practice != shownPractice))
        {
            Show();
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
        string name = game?.currentLevel is { } board && (board.generated || game.PlayingOwn)
            ? board.Name
            : "Level " + (Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0) + 1).ToString(CultureInfo.InvariantCulture);
        label.Text = name + " \u00B7 " + (shownPractice ? "Practice" : Difficulties.Title(shownDifficulty));
    }
}
