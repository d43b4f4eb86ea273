using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Follows the stored interface size into the canvas on its object and into <see cref="InterfaceSize"/>.</summary>
public sealed class InterfaceSizeSwitch : Component, AutoInitializableInterface
{
    /// <summary>The canvas's height in UI units at the usual size.</summary>
    public float usualReferenceHeight = 720f;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.InterfaceSize, Apply);
        Apply();
    }

    protected override void Destroyed()
    {
        if (initialized && Modules.Storage != null)
        {
            Modules.Storage.RemoveOnValueChangedAction(StorageIds.InterfaceSize, Apply);
        }
    }

    private void Apply()
    {
        InterfaceSize.Set(InterfaceSize.Range.Read(StorageIds.InterfaceSize));
        var canvas = GetComponent<UICanvas>();
        if (canvas != null)
        {
            canvas.ReferenceHeight = usualReferenceHeight / InterfaceSize.Factor;
        }
    }
}
