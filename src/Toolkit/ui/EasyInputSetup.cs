/*
 * Registers one EasyInput as the input module and refreshes it from the pointer on every tick.
 * Sample turns press, hold and release into flags, positions and frame-to-frame deltas. Two pieces
 * of state link the ticks: wasPressed remembers an accepted touch, and prevPosition is the base
 * for the next delta.
 */
using System.Numerics;
using QuilloPixels;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Creates the input module and samples the pointer into it once per frame.</summary>
[RunOrder(-900)] // samples before gameplay ticks read the state
public class EasyInputSetup : ModuleSetupBase, ITicking
{
    [NotStored]
    public EasyInput? input;

    [NotStored]
    public bool prevPositionAvailable;

    [NotStored]
    public Vector3 prevPosition;

    [NotStored]
    public bool wasPressed;

    public override bool AreAllRequiredModulesReady() => true;

    protected override void Initialization()
    {
        input = new EasyInput();
        Modules.Register<InputInterface>(input);
    }

    public void Tick()
    {
        if (input != null)
        {
            Sample(input, Pointer.Position, Pointer.Pressed, Pointer.Held, Pointer.Released);
        }
    }

    private void Sample(EasyInput state, Vector2 position, bool down, bool held, bool up)
    {
        // The first frame of a press gets no delta, so the jump from where the pointer last lay is
        // not read as a drag.
        if (down)
        {
            prevPositionAvailable = false;
        }

        // A touch that begins on the user interface belongs to it for its whole length.
        bool start = down && !PointerOverUI.IsPointerOverUIElement();
        // Stays set until release or a break, so an accepted drag keeps counting when it later
        // passes over the interface.
        wasPressed = wasPressed || start;
        // Read once per sample, because the call also clears the flag. A break drops wasPressed
        // too, so a finger still held is ignored until a new press.
        bool broken = state.GetWasInputBroken();
        bool touched = start && !broken;
        bool touching = held && wasPressed && !broken;

        if (touched)
        {
            state.SetFirstTouch(position);
        }

        if (touching)
        {
            state.SetCurrentTouch(position);
        }

        bool released = false;
        if (up || broken)
        {
            // With both points equal, the virtual joystick reads zero once the touch is over.
            state.SetFirstTouch(Vector2.Zero);
            state.SetCurrentTouch(Vector2.Zero);
            // Taken before the reset, so a release is reported just for an accepted touch, whether
            // it was lifted or broken.
            released = wasPressed;
            wasPressed = false;
        }

        state.SetTouch(touched, touching, released);

        var current = new Vector3(position, 0f);
        if (prevPositionAvailable && touching)
        {
            var delta = current - prevPosition;
            float m = EasyInput.ShorterScreenSide;
            // Both axes divide by the shorter side: on a 1080 by 1920 screen a 54-pixel move gives
            // 0.05 in either direction.
            state.SetDeltas(delta.X / m, delta.Y / m);
        }
        else
        {
            state.SetDeltas(0f, 0f);
        }

        prevPositionAvailable = true;
        prevPosition = current;
    }
}
