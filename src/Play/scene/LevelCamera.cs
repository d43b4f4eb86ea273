using System.Numerics;
using Stage;

/// <summary>
/// Frames the current level's grid from a fixed angle for any screen aspect, using the level's field of view
/// when it overrides the camera's. Runs before everything else in a frame so that taps see this frame's view.
/// </summary>
[RunOrder(-100)]
public class LevelCamera : Component, ITicking
{
    /// <summary>Degrees below the horizon.</summary>
    public float pitch = 58f;

    /// <summary>Field of view for levels that keep the camera's own.</summary>
    public float defaultFieldOfView = 40f;

    /// <summary>Ground kept visible around the grid, in cells.</summary>
    public float margin = 0.4f;

    /// <summary>Height above the ground that must stay in view (buildings and labels).</summary>
    public float heightAllowance = 1.8f;

    /// <summary>
    /// Share of the screen's height at the top the board's far edge keeps out of when the screen has room below
    /// it: the HUD's band (counters, level label, settings and speed buttons), so a base in a far corner shows its
    /// count beside them. Won by tilting the view into the room below, never by shrinking the board.
    /// </summary>
    public float topBand = 0.1f;

    private const float StepBack = 0.01f;
    private const int MostStepsBack = 4;

    /// <summary>Places the camera for a level now; a no-op without a camera or a live level.</summary>
    public void Frame(Level? level)
    {
        var camera = GetComponent<Camera>();
        if (camera == null || !level.IsAlive())
        {
            return;
        }

        float fov = level.fovOverride != 0f ? level.fovOverride : defaultFieldOfView;
        camera.FieldOfView = fov;
        float radians = pitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(radians), MathF.Cos(radians));
        var rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);

        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        float tanH = tanV * camera.Aspect;
        float halfW = level.width * 0.5f + margin;
        float halfD = level.depth * 0.5f + margin;
        Span<Vector3> corners = stackalloc Vector3[8];
        int n = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                corners[n++] = new Vector3(sx * halfW, 0f, sz * halfD);
                corners[n++] = new Vector3(sx * halfW, heightAllowance, sz * halfD);
            }
        }

        // Aim at the box centre, then slide along the view's up axis until the box sits centred vertically.
        var origin = level.Transform.Position;
        var target = origin + new Vector3(0f, heightAllowance * 0.5f, 0f);
        float distance = Fit(corners, origin, target, right, up, forward, tanH, tanV);
        for (int pass = 0; pass < 4; pass++)
        {
            float low = float.MaxValue;
            float high = float.MinValue;
            for (int i = 0; i < corners.Length; i++)
            {
                var p = corners[i] + origin - target;
                float slope = Vector3.Dot(p, up) / (Vector3.Dot(p, forward) + distance);
                low = MathF.Min(low, slope);
                high = MathF.Max(high, slope);
            }

            target += up * ((low + high) * 0.5f * distance);
            distance = Fit(corners, origin, target, right, up, forward, tanH, tanV);
        }

        // A board filling the screen's height steps back a little, at most a few hundredths, to make that room.
        var position = target - forward * distance;
        float tilt = Tilt(corners, origin, position, up, forward, tanV, out float shortBy);
        for (int back = 1; back <= MostStepsBack && shortBy > 0f; back++)
        {
            position = target - forward * (distance * (1f + back * StepBack));
            tilt = Tilt(corners, origin, position, up, forward, tanV, out shortBy);
        }

        if (tilt > 0f)
        {
            forward = Vector3.Normalize(forward * MathF.Cos(tilt) + up * MathF.Sin(tilt));
            rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        }

        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    // How far to raise the view so the box's top leaves the top band, as far as the room beneath its bottom allows.
    private float Tilt(Span<Vector3> corners, Vector3 origin, Vector3 position, Vector3 up, Vector3 forward, float tanV, out float lacking)
    {
        float low = float.MaxValue;
        float high = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i] + origin - position;
            float angle = MathF.Atan2(Vector3.Dot(p, up), Vector3.Dot(p, forward));
            low = MathF.Min(low, angle);
            high = MathF.Max(high, angle);
        }

        float half = MathF.Atan(tanV);
        float top = MathF.Atan(tanV * (1f - 2f * topBand));
        lacking = (high - top) - (low + half);
        return MathF.Max(0f, MathF.Min(high - top, low + half));
    }

    public void Tick() => Frame(Level.Instance);

    /// <summary>The least distance back from the target at which every corner lies inside the view.</summary>
    private static float Fit(Span<Vector3> corners, Vector3 origin, Vector3 target, Vector3 right, Vector3 up, Vector3 forward, float tanH, float tanV)
    {
        float distance = 0f;
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i] + origin - target;
            float lz = Vector3.Dot(p, forward);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(Vector3.Dot(p, right)) / tanH - lz, MathF.Abs(Vector3.Dot(p, up)) / tanV - lz));
        }

        return distance;
    }
}
