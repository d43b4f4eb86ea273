/*
 * Subscribes Show and Hide to two lists of events and can start out hidden. Hiding leaves the
 * subscriptions in place, so an event from showAtEvents can bring a hidden window back.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A screen that shows and hides itself on game-wide events.</summary>
public class Window : Component, AutoInitializableInterface
{
    public EventsIds[] showAtEvents = Array.Empty<EventsIds>();
    public EventsIds[] hideAtEvents = Array.Empty<EventsIds>();
    public bool hideOnInitialization;

    [NotStored]
    public bool initialized;

    public void Initialize()
    {
        // A second pass would subscribe both handlers again and hide a window that is already
        // showing when hideOnInitialization is set.
        if (initialized)
        {
            return;
        }

        var events = Modules.EventsSystem;
        EventSubscriptions.AddAll(events, showAtEvents, Show);
        EventSubscriptions.AddAll(events, hideAtEvents, Hide);
        if (hideOnInitialization)
        {
            Owner.SetActive(false);
        }

        initialized = true;
    }

    private void Show() => EventSubscriptions.SetActive(this, true);

    private void Hide() => EventSubscriptions.SetActive(this, false);
}
