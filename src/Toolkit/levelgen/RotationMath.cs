using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

internal static class RotationMath
{
    /// <summary>Length of the Euler angles (degrees, each in -180..180) of a rotation; 0 for the identity.</summary>
    public static float EulerLength(Quaternion rotation) => MathUtil.ToEuler(rotation).Length();
}
