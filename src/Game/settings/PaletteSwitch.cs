using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Follows the stored high-contrast and colour-vision settings: repaints the shared materials, the
/// interface's player colours and the counters' colour words.
/// </summary>
public sealed class PaletteSwitch : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.HighContrast, Apply);
        Modules.Storage.AddOnValueChangedAction(StorageIds.ColourVision, Apply);
        Apply();
    }

    /// <summary>The materials are shared by every scene of the process: a fresh world starts with the usual look.</summary>

    private void Apply()
    {
        var storage = Modules.Storage;
        ContrastPalette.Apply(ContrastPalette.From(storage.GetValue(StorageIds.HighContrast, false), ContrastPalette.Vision.Read(StorageIds.ColourVision)));
        foreach (var tag in Owner.GetComponentsInChildren<PlayerColourTag>(includeInactive: true))
        {
            tag.Repaint();
        }

        foreach (var counter in Owner.GetComponentsInChildren<PlayerCounter>(includeInactive: true))
        {
            counter.displayName = PlayerSymbols.Name(counter.playerId);
        }
    }
}
