/*
 * Registers the event bus without waiting for other modules, then fetches it back through the
 * registry to pass on the debug switch.
 */
namespace QuilloToolkit.EasyGame;

public sealed class EventsSystemSetup : ModuleSetupBase
{
    public override bool AreAllRequiredModulesReady() => true;

    protected override void Initialization()
    {
        Modules.Register<EventsSystemInterface>(new EventsSystem());
        Modules.Get<EventsSystemInterface>().Setup(showDebug);
    }
}
