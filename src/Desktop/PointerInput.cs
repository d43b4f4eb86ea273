using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Reads the mouse (or a replayed script in its place) once per frame and feeds the scene's pointer,
/// turning window pixels (origin top-left) into the scene's origin bottom-left. Live presses and releases
/// come as events where <see cref="ButtonEvents"/> could hook them, so a click shorter than a frame still
/// counts. A script's keys are pressed as navigation actions; live keys are read by <see cref="KeyboardGamepadInput"/>.
/// </summary>
public sealed class PointerInput
{
    private readonly InputScript? script;
    private readonly List<(bool Down, System.Numerics.Vector2 Position)> events = new();
    private InputState state;
    private bool wasDown;

    public PointerInput(InputScript? script)
    {
        this.script = script;
    }

    public bool F11Pressed { get; private set; }

    public void Read(int frame)
    {
        if (script != null)
        {
            state.F11Pressed = false;
            state.EscapePressed = false;
            state.Keys = 0;
            script.Apply(frame, ref state);
            if (state.EscapePressed)
            {
                BackInput.Press();
            }

            for (var action = NavigationAction.Next; action <= NavigationAction.Retry; action++)
            {
                if ((state.Keys & (1 << (int)action)) != 0)
                {
                    NavigationInput.Press(action);
                }
            }
        }
        else if (ButtonEvents.Installed)
        {
            FeedEvents(Raylib.GetMousePosition());
            return;
        }
        else
        {
            state.Position = Raylib.GetMousePosition();
            state.Down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        Feed(state.Position, state.Down);
        F11Pressed = state.F11Pressed;
    }

    /// <summary>Every press and release since the last frame; a press counts where it was made.</summary>
    private void FeedEvents(System.Numerics.Vector2 position)
    {
        ButtonEvents.Drain(events);
        bool pressed = false;
        bool released = false;
        System.Numerics.Vector2? pressedAt = null;
        foreach (var (down, at) in events)
        {
            if (down)
            {
                pressed = true;
                pressedAt ??= at;
                wasDown = true;
            }
            else if (wasDown)
            {
                released = true;
                wasDown = false;
            }
        }

        Pointer.Feed(GlSpace.ToWindow(pressedAt ?? position, Stage.Screen.Height), pressed, wasDown, released);
    }

    /// <summary>The conversion every mouse sample goes through, whatever its source.</summary>
    public void Feed(System.Numerics.Vector2 windowPoint, bool down)
    {
        bool pressed = down && !wasDown;
        bool released = !down && wasDown;
        wasDown = down;
        Pointer.Feed(GlSpace.ToWindow(windowPoint, Stage.Screen.Height), pressed, down, released);
    }
}
