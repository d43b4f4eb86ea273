using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Show/hide wiring shared by the event-driven widgets.</summary>
internal static class EventSubscriptions
{
    public static void AddAll(EventsSystemInterface events, EventsIds[]? ids, Action action)
    {
        foreach (var id in ids ?? Array.Empty<EventsIds>())
        {
            events.AddAction(id, action);
        }
    }

    public static void RemoveAll(EventsSystemInterface events, EventsIds[]? ids, Action action)
    {
        foreach (var id in ids ?? Array.Empty<EventsIds>())
        {
            events.RemoveAction(id, action);
        }
    }

    // A component destroyed before it ever ran its hooks may still be subscribed; it must not react.
    public static void SetActive(Component component, bool active)
    {
        if (!component.IsDestroyed)
        {
            component.Owner.SetActive(active);
        }
    }
}
