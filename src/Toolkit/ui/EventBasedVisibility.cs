using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Shows its object on some game-wide events and hides it on others.</summary>
public class EventBasedVisibility : Component, AutoInitializableInterface
{
    public EventsIds[] showAt = Array.Empty<EventsIds>();
    public EventsIds[] hideAt = Array.Empty<EventsIds>();
    public bool hideAfterInitialization;

    [NotStored]
    public bool initialized;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        Log.Info(Owner.Name + " (EventBaseVisibility) Initialized!");
        initialized = true;
        if (hideAfterInitialization)
        {
            Owner.SetActive(false);
        }

        // The subscriptions stay while the object is inactive: that is what brings a hidden object back.
        var events = Modules.EventsSystem;
        EventSubscriptions.AddAll(events, showAt, Show);
        EventSubscriptions.AddAll(events, hideAt, Hide);
    }

    protected override void Created() => Initialize();

    protected override void Destroyed()
    {
        var events = Modules.EventsSystem;
        if (events != null)
        {
            EventSubscriptions.RemoveAll(events, showAt, Show);
            EventSubscriptions.RemoveAll(events, hideAt, Hide);
        }
    }

    private void Show() => EventSubscriptions.SetActive(this, true);

    private void Hide() => EventSubscriptions.SetActive(this, false);
}
