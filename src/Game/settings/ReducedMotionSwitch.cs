using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Follows the stored reduced-motion setting, and holds the shake back while it is on.</summary>
public sealed class ReducedMotionSwitch : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        if (App.Haptics is not MotionGatedHaptics)
        {
            App.Haptics = new MotionGatedHaptics(App.Haptics);
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.ReducedMotion, Apply);
        Apply();
    }

    private static void Apply() => ReducedMotion.Set(Modules.Storage.GetValue(StorageIds.ReducedMotion, false));
}
