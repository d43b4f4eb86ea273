using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Follows the stored high-contrast setting: repaints the shared materials and the interface's player colours.</summary>
public sealed class PaletteSwitch : Component, AutoInitializableInterface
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

        // The materials are shared by every scene of the process: a fresh world starts with the usual look.
        World.AddReset(UsualLook);
        Modules.Storage.AddOnValueChangedAction(StorageIds.HighContrast, Apply);
        Apply();
    }

    private static void UsualLook() => ContrastPalette.Apply(false);

    private void Apply()
    {
        ContrastPalette.Apply(Modules.Storage.GetValue(StorageIds.HighContrast, false));
        foreach (var tag in Owner.GetComponentsInChildren<PlayerColourTag>(includeInactive: true))
        {
            tag.Repaint();
        }
    }
}
