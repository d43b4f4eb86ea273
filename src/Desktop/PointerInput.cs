using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Reads the mouse (or a replayed script in its place) once per frame and feeds the scene's pointer,
/// turning window pixels (origin top-left) into the scene's origin bottom-left.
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

    public bool EscapePressed { get; private set; }

    public bool F11Pressed { get; private set; }

    public void Read(int frame)
    {
        if (script != null)
        {
            state.EscapePressed = false;
            state.F11Pressed = false;
            script.Apply(frame, ref state);
        }
        else
        {
            state.Position = Raylib.GetMousePosition();
            state.Down = Raylib.IsMouseButtonDown(MouseButton.Left);
            state.EscapePressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
            state.F11Pressed = Raylib.IsKeyPressed(KeyboardKey.F11);
        }

        Feed(state.Position, state.Down);
        EscapePressed = state.EscapePressed;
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
