using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The back input opens the settings, and closes them when they are open.</summary>
public sealed class SettingsOnBack : Behaviour, AutoInitializableInterface, ITicking
{
    [NotStored]
    private bool open;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        Modules.EventsSystem.AddAction(EventsIds.OpenSettings, Opened);
        Modules.EventsSystem.AddAction(EventsIds.CloseSettings, Closed);
    }

    // Keys and clicks are answered in frames without a step as well (paused).
    protected override void Enabled() => InterfaceFrame.Register(this);

    protected override void Disabled() => InterfaceFrame.Unregister(this);

    public void Tick()
    {
        if (BackInput.Take())
        {
            Modules.EventsSystem.InvokeEvent(open ? EventsIds.CloseSettings : EventsIds.OpenSettings);
        }
    }

    private void Opened() => open = true;

    private void Closed() => open = false;
}
