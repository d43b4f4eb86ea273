using System.Numerics;
using Stage;

namespace Desktop;

/// <summary>
/// Matrices for the GL side. The scene is left-handed (z forward) and System.Numerics multiplies row
/// vectors; GL eye space is right-handed (looking down -z) and the binding's matrices are column-vector
/// style, so every matrix handed over is transposed and the view flips z once.
/// </summary>
public static class GlSpace
{
    /// <summary>
    /// GL's cull modes. GL's front faces wind counter-clockwise on screen and the scene's clockwise (the view flips
    /// z), so the scene's back faces are GL's front ones, and under a mirroring pose GL's back ones.
    /// </summary>
    public const int CullGlFront = 0;

    public const int CullGlBack = 1;

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → GL eye space for a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inverse = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        return Matrix4x4.Transpose(inverse * FlipZ);
    }

    /// <summary>A GL perspective projection (depth -1..1) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Model(Transform transform) => Matrix4x4.Transpose(transform.LocalToWorld);

    /// <summary>Screen point with origin bottom-left (the scene's) → top-left pixels (the window's).</summary>
    public static Vector2 ToWindow(Vector2 bottomLeft, int screenHeight) => new(bottomLeft.X, screenHeight - bottomLeft.Y);

    public static Raylib_cs.Color ToRaylib(Stage.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
