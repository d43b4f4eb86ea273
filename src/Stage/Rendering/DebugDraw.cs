using System.Numerics;

namespace Stage;

/// <summary>Editor-only debug drawing. There is no editor view here, so every call is a no-op.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
    }

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f)
    {
    }

    public static void WireCube(Vector3 center, Vector3 size, Color color)
    {
    }
}
