using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The captions switch: shows whether captions are on and flips the stored setting. Unlike a plain stored
/// switch it stores nothing until pressed, so an unset setting keeps following whether a sound device is open.
/// </summary>
public sealed class CaptionSwitch : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        GetComponent<UIButton>()?.OnClick.AddListener(Flip);
        Modules.Storage.AddOnValueChangedAction(StorageIds.Captions, Show);
        Show();
    }

    protected override void Destroyed()
    {
        if (initialized && Modules.Storage != null)
        {
            Modules.Storage.RemoveOnValueChangedAction(StorageIds.Captions, Show);
        }
    }

    private static void Flip() => Modules.Storage.SetValue(StorageIds.Captions, !Captions.Enabled);

    private void Show()
    {
        bool on = Captions.Enabled;
        Owner.FindChild("On")?.SetActive(on);
        Owner.FindChild("Off")?.SetActive(!on);
    }
}
