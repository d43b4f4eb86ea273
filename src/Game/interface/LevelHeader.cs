using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The HUD's heading: the level's number, or the name of a board generated from a seed or of the player's own.</summary>
public sealed class LevelHeader : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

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
        label.Text = game?.currentLevel is { } board && (board.generated || game.PlayingOwn)
            ? board.Name
            : "Level " + (Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
