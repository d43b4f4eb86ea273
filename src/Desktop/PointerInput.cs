using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Reads the mouse (or a replayed script in its place) once per frame and feeds the scene's pointer,
/// turning window pixels (origin top-left) into the scene's origin bottom-left. A script's keys are pressed
/// as navigation actions; live keys are read by <see cref="KeyboardGamepadInput"/>.
/// </summary>
public sealed class PointerInput
{
    private readonly InputScript? script;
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
        else
        {
            state.Position = Raylib.GetMousePosition();
            state.Down = Raylib.IsMouseButtonDown(MouseButton.Left);
            state.F11Pressed = Raylib.IsKeyPressed(KeyboardKey.F11);
        }

        Feed(state.Position, state.Down);
        F11Pressed = state.F11Pressed;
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
