/*
 * Finds the particle effect on its own object and subscribes Play to an event. Created and an
 * outside call can both reach Initialize, so initalized limits it to one subscription, which
 * Destroyed removes.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Starts the particle effect on its object when an event is raised.</summary>
public class OnEventParticlePlay : Component, AutoInitializableInterface
{
    /// <summary>
    /// Keep unchanged after Initialize: Destroyed unsubscribes with whatever id is here then.
    /// </summary>
    public EventsIds playEventId;

    [NotStored]
    public bool initalized;

    [NotStored]
    public ParticleEffect? particleSystem;

    public void Initialize()
    {
        if (initalized)
        {
            return;
        }

        initalized = true;
        // May find nothing; Play checks for that, and the event then has no effect.
        particleSystem = GetComponent<ParticleEffect>();
        Log.Info("OnEventParticlePlay initialized!" + (particleSystem?.ToString() ?? string.Empty));
        Modules.EventsSystem.AddAction(playEventId, Play);
    }

    protected override void Created() => Initialize();

    protected override void Destroyed()
    {
        if (initalized)
        {
            Modules.EventsSystem?.RemoveAction(playEventId, Play);
        }
    }

    private void Play()
    {
        if (!IsDestroyed && particleSystem.IsAlive())
        {
            particleSystem!.Play();
        }
    }
}
