using QuilloToolkit.EasyGame;

/// <summary>
/// The captions switch: shows whether captions are on and flips the stored setting. Unlike a plain stored
/// switch it stores nothing until pressed, so an unset setting keeps following whether a sound device is open.
/// </summary>
public sealed class CaptionSwitch : OnOffSwitch, AutoInitializableInterface
{
    protected override bool IsOn => Captions.Enabled;

    protected override void Listen(bool on)
    {
        var storage = Modules.Storage;
        if (storage == null)
        {
            return;
        }

        if (on)
        {
            storage.AddOnValueChangedAction(StorageIds.Captions, Show);
        }
        else
        {
            storage.RemoveOnValueChangedAction(StorageIds.Captions, Show);
        }
    }

    protected override void Flip() => Modules.Storage.SetValue(StorageIds.Captions, !Captions.Enabled);
}
