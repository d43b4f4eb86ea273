using System.Diagnostics.CodeAnalysis;

namespace Stage;

/// <summary>A reference to a destroyed object or component reads as absent through these checks.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
