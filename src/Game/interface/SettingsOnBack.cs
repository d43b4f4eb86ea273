/*
 * Each back input invokes the settings event opposite to the state last announced: the tick reads
 * a flag that only the two event handlers write, so settings opened or closed by another sender of
 * these events are followed as well.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The back input opens the settings, and closes them when they are open.</summary>
public sealed class SettingsOnBack : Behaviour, AutoInitializableInterface, IInterfaceTicking
{
    [NotStored]
    private bool open;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.EventsSystem.AddAction(EventsIds.OpenSettings, Opened);
        Modules.EventsSystem.AddAction(EventsIds.CloseSettings, Closed);
    }

    public void InterfaceTick()
    {
        if (BackInput.Take())
        {
            Modules.EventsSystem.InvokeEvent(open ? EventsIds.CloseSettings : EventsIds.OpenSettings);
        }
    }

    private void Opened() => open = true;

    private void Closed() => open = false;
}
