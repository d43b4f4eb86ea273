/*
 * Registers AdsFake as the ads module once the event system is registered, because AdsFake's
 * constructor subscribes to the completed event.
 */
namespace QuilloToolkit.EasyGame;

public sealed class AdsFakeSetup : ModuleSetupBase
{
    public EventsIds startAdEvent;
    public EventsIds adCompletedEvent;

    public override bool AreAllRequiredModulesReady() => Modules.IsModuleRegistered<EventsSystemInterface>();

    protected override void Initialization() => Modules.Register<AdsInterface>(new AdsFake(startAdEvent, adCompletedEvent));
}
