using System.Globalization;
using System.Numerics;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Raises a game-wide event, after a delay, when something on chosen layers touches this object; re-arms once
/// that thing has moved away again. Needs a collider on this object.
/// </summary>
public class EventOnCollision : Component, IContactHandler, ITicking
{
    private const float RearmMargin = 0.5f;

    public EventsIds eventToInvoke;
    public float delay;
    public int reactOnLayers;

    [NotStored]
    public SceneObject? lastActivator;

    [NotStored]
    public float distance;

    public void ContactBegan(SceneObject other)
    {
        Log.Info("Contact began: " + other.Layer + " > " + Layers.LayerToName(other.Layer));
        if (!StageExtensions.Contains(reactOnLayers, other.Layer) || lastActivator.IsAlive())
        {
            return;
        }

        lastActivator = other;
        distance = Vector3.Distance(Transform.Position, other.Transform.Position);
        Log.Info("Invoking event " + eventToInvoke + " with delay of " + delay.ToString(CultureInfo.InvariantCulture) + " seconds.");
        Modules.EventsSystem.InvokeEventWithDelay(eventToInvoke, delay);
    }

    public void Tick()
    {
        if (lastActivator == null)
        {
            return;
        }

        // A destroyed activator has moved away for good.
        if (!lastActivator.IsAlive()
            || Vector3.Distance(Transform.Position, lastActivator.Transform.Position) > distance + RearmMargin)
        {
            lastActivator = null;
        }
    }
}
