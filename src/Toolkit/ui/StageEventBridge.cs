using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Runs a configured list of calls whenever a game-wide event is raised.</summary>
public class StageEventBridge : Component, AutoInitializableInterface
{
    public EventsIds eventId;
    public BridgeEvent? eventToCall;

    [NotStored]
    public bool connected;

    public void Initialize()
    {
        if (!connected)
        {
            Connect();
        }
    }

    protected override void Created() => Initialize();

    // The bus outlives the bridge: a destroyed bridge must not be reached by its event any more.
    protected override void Destroyed()
    {
        if (connected)
        {
            Modules.EventsSystem?.RemoveAction(eventId, InvokeMethod);
        }
    }

    private void Connect()
    {
        connected = true;
        Modules.EventsSystem.AddAction(eventId, InvokeMethod);
    }

    private void InvokeMethod()
    {
        if (!IsDestroyed)
        {
            eventToCall?.Invoke();
        }
    }
}
