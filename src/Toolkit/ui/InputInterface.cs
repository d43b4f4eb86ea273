/*
 * The contract for reading touch state: press flags, scaled deltas and a virtual joystick.
 * EasyInput implements it, and EasyInputSetup registers that instance in Modules.
 */
using System.Numerics;

namespace QuilloPixels;

public interface InputInterface
{
    void BreakInput();

    /// <summary>
    /// EasyInput clears the flag on reading, so a second reader would miss the same break.
    /// </summary>
    bool GetWasInputBroken();

    bool Touched();

    bool Touching();

    bool Released();

    float HorizontalDeltaNormalized(float multiplier);

    float VerticalDeltaNormalized(float multiplier);

    Vector2 VirtualJoystick(float multiplier, bool capAtOne, bool capSeparately);

    Vector3 VirtualJoystick(float multiplier, bool capAtOne, bool capSeparately, Vector3 xAxis, Vector3 yAxis);

    Vector2 VirtualJoystick(float multiplier, float xMin, float xMax, float yMin, float yMax, bool capAtOne, bool capSeparately);
}
