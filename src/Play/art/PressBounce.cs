/*
 * Polls the UIButton on its own object each tick and starts the shared scale bounce when IsPressed
 * turns true.
 */
using System.Numerics;
using Stage;

/// <summary>Bounces a button the moment it is pressed.</summary>
public sealed class PressBounce : Component, ITicking
{
    public Vector3 swell = new(0.12f, 0.12f, 0.12f);
    public float duration = 0.3f;

    [NotStored]
    private bool wasPressed;

    public static void Attach(SceneObject button)
    {
        FeedbackBounce.On(button);
        button.AddComponent<PressBounce>();
    }

    public void Tick()
    {
        var button = GetComponent<UIButton>();
        bool pressed = button != null && button.IsPressed;
        if (pressed && !wasPressed && !ReducedMotion.On)
        {
            FeedbackBounce.On(Owner).Bounce(swell, duration);
        }

        // Updated even when reduced motion held the bounce back, so turning that setting off
        // mid-press starts no late bounce.
        wasPressed = pressed;
    }
}
