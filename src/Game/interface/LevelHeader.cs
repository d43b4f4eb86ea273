using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The HUD's heading: the level's number, or the name of a board grown from a seed.</summary>
public sealed class LevelHeader : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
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

        var game = World.FindFirst<Gravelhold>();
        label.Text = game is { PlayingGenerated: true, currentLevel: not null }
            ? game.currentLevel.Name
            : "Level " + (Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
