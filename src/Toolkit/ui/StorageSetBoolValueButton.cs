/*
 * Each click writes the configured value to one storage key, so clicking again stores the same
 * value rather than toggling it.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A button that stores a fixed boolean.</summary>
public class StorageSetBoolValueButton : Component, AutoInitializableInterface
{
    public StorageIds storageId;
    public bool value;

    public void Initialize() => ButtonClick.Attach(this, OnClick);

    private void OnClick() => Modules.Storage.SetValue(storageId, value);
}
