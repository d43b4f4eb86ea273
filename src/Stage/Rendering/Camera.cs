using System.Numerics;

namespace Stage;

/// <summary>A perspective camera looking along its forward axis. Aspect follows the screen.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Marks the camera that <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; } = true;

    public Color Background { get; set; } = new(0.55f, 0.72f, 0.86f, 1f);

    /// <summary>The first enabled camera marked main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < Live.Count; i++)
            {
                if (Live[i].IsMain && Live[i].IsActiveAndEnabled)
                {
                    return Live[i];
                }
            }

            return null;
        }
    }

    public float Aspect => Screen.Aspect;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / Screen.Width, screenPoint.Y / Screen.Height));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        var direction = Transform.TransformDirection(local);
        return new Ray(Transform.Position, direction);
    }

    /// <summary>x, y in 0..1 across the view (origin bottom-left); z the depth in front of the camera in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = 1e-6f;
        }

        return new Vector3(
            0.5f + local.X / (depth * tan * Aspect) * 0.5f,
            0.5f + local.Y / (depth * tan) * 0.5f,
            local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var forward = Transform.Forward;
        float cos = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(cos > 1e-6f ? viewport.Z / cos : viewport.Z);
    }

    internal static void ResetRegistry() => Live.Clear();

    protected override void Enabled()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void Disabled() => Live.Remove(this);
}
