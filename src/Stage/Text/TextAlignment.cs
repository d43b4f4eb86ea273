/*
 * Names a label's horizontal placements, with Center as the zero default.
 */
namespace Stage;

public enum TextAlignment
{
    Center,
    Left,
    Right,
}
