using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Emits a burst from the particle effect on its object when an event is raised.</summary>
public class OnEventParticleBurst : Component, InitializableInterface
{
    public EventsIds burstEventId;
    public int burstParticlesCount;

    [NotStored]
    public ParticleEffect? particleSystem;

    // Every Initialize subscribes once more; destruction takes them all back.
    [NotStored]
    private int subscriptions;

    public void Initialize()
    {
        particleSystem = GetComponent<ParticleEffect>();
        Modules.EventsSystem.AddAction(burstEventId, Burst);
        subscriptions++;
    }

    protected override void Destroyed()
    {
        var events = Modules.EventsSystem;
        for (; subscriptions > 0 && events != null; subscriptions--)
        {
            events.RemoveAction(burstEventId, Burst);
        }
    }

    private void Burst()
    {
        if (!IsDestroyed && particleSystem.IsAlive())
        {
            particleSystem!.Emit(burstParticlesCount);
        }
    }
}
