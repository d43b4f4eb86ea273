/*
 * Lets code attach actions to an event id and raise that id, directly or after a delay in seconds.
 */
namespace QuilloToolkit.EasyGame;

public interface EventsSystemInterface
{
    void Setup(bool showDebug);

    void AddAction(EventsIds eventId, Action action);

    void RemoveAction(EventsIds eventId, Action action);

    void InvokeEvent(EventsIds eventId);

    void InvokeEventWithDelay(EventsIds eventId, float delay);
}
