/*
 * Initialize hooks OnClick to the button through ButtonClick.Attach. A click then raises
 * eventToInvoke on the shared events system, followed by haptic feedback, which is skipped when
 * there is no haptic module.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A button that raises a game-wide event.</summary>
public class ButtonEvent : Component, AutoInitializableInterface
{
    public EventsIds eventToInvoke;

    public void Initialize()
    {
        Log.Info("Click added for: " + eventToInvoke);
        ButtonClick.Attach(this, OnClick);
    }

    private void OnClick()
    {
        Log.Info("Clicked and invoked: " + eventToInvoke);
        Modules.EventsSystem.InvokeEvent(eventToInvoke);
        Modules.Haptic?.Selection();
    }
}
