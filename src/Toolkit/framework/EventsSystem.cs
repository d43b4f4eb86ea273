using System.Collections;
using System.Globalization;
using QuilloToolkit.EasyGame.Utils;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// The game-wide event bus. A raise from inside an action is queued and runs after the current list,
/// breadth first; an id that comes back within one chain stops the chain with a loop report.
/// </summary>
public sealed class EventsSystem : EventsSystemInterface
{
    public bool showEventsDebug;

    private readonly Dictionary<EventsIds, List<Action>> _onEventActions = new();
    private readonly Queue<EventsIds> eventsQueue = new();
    private readonly List<EventsIds> processedEvents = new();

    // Actions run from a copy so that adding or removing during delivery cannot break the loop.
    // Nested raises only queue, so one delivery runs at a time and one buffer is enough.
    private readonly List<Action> _delivery = new();

    public void Setup(bool showDebug) => showEventsDebug = showDebug;

    public void AddAction(EventsIds eventId, Action action) => ActionLists.Add(_onEventActions, eventId, action);

    public void RemoveAction(EventsIds eventId, Action action) => ActionLists.RemoveLast(_onEventActions, eventId, action);

    public void InvokeEvent(EventsIds eventId)
    {
        bool inProgress = processedEvents.Count > 0;
        eventsQueue.Enqueue(eventId);
        if (inProgress)
        {
            return;
        }

        try
        {
            while (eventsQueue.Count > 0)
            {
                var current = eventsQueue.Dequeue();
                if (processedEvents.Contains(current))
                {
                    ReportLoop(current);
                    eventsQueue.Clear();
                    break;
                }

                processedEvents.Add(current);
                if (_onEventActions.TryGetValue(current, out var actions))
                {
                    if (showEventsDebug)
                    {
                        Log.Info("Invoking event: " + current);
                    }

                    Deliver(current, actions);
                }
                else if (showEventsDebug)
                {
                    Log.Info("Invoking event: " + current + " but there are now actions assigned to it.");
                }
            }
        }
        finally
        {
            // Whatever happened, the bus must not be left believing a raise is in progress.
            eventsQueue.Clear();
            processedEvents.Clear();
            _delivery.Clear();
        }
    }

    public void InvokeEventWithDelay(EventsIds eventId, float delay)
    {
        if (showEventsDebug)
        {
            Log.Info("Invoking event: " + eventId + " with a delay of: " + delay.ToString("0.00", CultureInfo.InvariantCulture) + " seconds.");
        }

        RoutineHost.Start(RaiseAfter(eventId, delay));
    }

    private IEnumerator RaiseAfter(EventsIds eventId, float delay)
    {
        yield return Wait.Seconds(delay);
        InvokeEvent(eventId);
    }

    private void Deliver(EventsIds eventId, List<Action> actions)
    {
        _delivery.Clear();
        _delivery.AddRange(actions);
        for (int i = 0; i < _delivery.Count; i++)
        {
            try
            {
                _delivery[i]();
            }
            catch (Exception e)
            {
                Log.Error("Action " + _delivery[i].Method.Name + " of event " + eventId + " threw " + e.GetType().FullName + ": " + e.Message);
            }
        }

        _delivery.Clear();
    }

    private void ReportLoop(EventsIds eventId)
    {
        Log.Info("Potential event loop stopped!");
        for (int i = 0; i < processedEvents.Count; i++)
        {
            Log.Info("Event " + i + ": " + processedEvents[i]);
        }

        Log.Error("Trying to invoke: " + eventId + " but it was already invoked this frame!");
    }
}
