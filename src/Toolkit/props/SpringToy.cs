using System.Collections;
using System.Numerics;
using Stage;

namespace QuilloToolkit.Props;

/// <summary>
/// A coil-spring toy: a stack of cells that walks by flipping its cells one after another in arcs onto a new
/// stack at the target, which turns the stack upside down on every walk. In random mode it walks for ever.
/// </summary>
public class SpringToy : Behaviour
{
    // Enough for any sensible disc; if none of them lands far enough away, the farthest draw is taken.
    private const int MaxRandomDraws = 64;

    public SpringCell? m_singleCellTemplate;
    public int m_cellsCount = 4;
    public float m_cellDistance = 0.25f;
    public Gradient m_colorGradient = new();
    public SceneObject? m_aimTemplate;
    public bool m_random;
    public float m_minRandomDistance = 1f;
    public float m_maxRandomDistance = 6f;

    [NotStored]
    private SpringCell[]? m_cells;
    [NotStored]
    private Vector3[]? m_positions;
    [NotStored]
    private bool m_swinging;
    [NotStored]
    private Routine? m_swingRoutine;
    [NotStored]
    private bool m_reversed = true;
    [NotStored]
    private SceneObject? m_aim;
    [NotStored]
    private SpringCell? m_landSpotPreview;
    [NotStored]
    private Vector3 m_goToPosition;

    public Vector3 AimPosition => m_aim?.Transform.Position ?? Transform.Position;

    public Vector3 GoToPosition => m_goToPosition;

    /// <summary>True while a walk runs.</summary>
    public bool Swinging => m_swinging;

    /// <summary>Whether the next walk flips the highest-indexed cell first.</summary>
    public bool Reversed => m_reversed;

    public IReadOnlyList<SpringCell> Cells => m_cells ?? Array.Empty<SpringCell>();

    public SpringCell? LandSpotPreview => m_landSpotPreview;

    public SceneObject? Aim => m_aim;

    public void SetAimPosition(Vector3 pos)
    {
        if (m_aim != null)
        {
            m_aim.Transform.Position = pos;
        }
    }

    /// <summary>
    /// Walks to (position.x, 0, position.z) in <paramref name="duration"/> seconds, the walk clock starting at
    /// <paramref name="timeProgress"/>. Returns −1 while a walk runs, 10 when the walk started.
    /// <paramref name="middlePoint"/> and <paramref name="rotation"/> are accepted for callers that compute them.
    /// </summary>
    public float GoTo(Vector3 position, Vector3 middlePoint, Quaternion rotation, float duration, float timeProgress)
    {
        if (m_swinging || m_cells == null)
        {
            return -1f;
        }

        var target = new Vector3(position.X, 0f, position.Z);
        m_goToPosition = target;
        var offset = target - Transform.Position;

        for (int k = 0; k < m_cells.Length; k++)
        {
            m_positions![k] = m_cells[k].Transform.Position;
        }

        Transform.Position = target;
        for (int k = 0; k < m_cells.Length; k++)
        {
            m_cells[k].Transform.Position = m_positions![k];
        }

        m_aim!.Transform.Position -= offset;

        SetMainColor(m_landSpotPreview!.Owner, m_colorGradient.Evaluate(m_reversed ? 1f : 0f));
        SetAimColor(m_colorGradient.Evaluate(m_reversed ? 0f : 1f));
        m_landSpotPreview.Owner.SetActive(true);

        var handle = StartRoutine(Swing(target, duration, timeProgress));
        // A walk that ends on its first step has already cleared (or replaced) the handle.
        if (handle.IsRunning)
        {
            m_swingRoutine = handle;
        }

        return 10f;
    }

    /// <summary>Stops any walk and stands the stack upright at the toy's origin.</summary>
    public void ResetSpring()
    {
        if (m_cells == null)
        {
            return;
        }

        if (m_swingRoutine != null)
        {
            StopRoutine(m_swingRoutine);
            m_swingRoutine = null;
        }

        m_swinging = false;
        m_reversed = true;
        int n = m_cells.Length;
        for (int k = 0; k < n; k++)
        {
            var t = m_cells[k].Transform;
            t.LocalPosition = new Vector3(0f, m_cellDistance * k, 0f);
            t.LocalRotation = Quaternion.Identity;
            SetMainColor(m_cells[k].Owner, m_colorGradient.Evaluate((float)k / (n - 1)));
        }

        m_aim!.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        m_landSpotPreview!.Transform.LocalPosition = Vector3.Zero;
        m_landSpotPreview.Owner.SetActive(false);
    }

    protected override void Created()
    {
        if (m_singleCellTemplate == null || m_aimTemplate == null || m_cellsCount < 2)
        {
            Log.Error(this + " needs a cell template, an aim template and at least 2 cells (has " + m_cellsCount + ").");
            return;
        }

        m_positions = new Vector3[m_cellsCount];
        m_cells = new SpringCell[m_cellsCount];
        for (int k = 0; k < m_cellsCount; k++)
        {
            m_cells[k] = CopyCell();
        }

        m_aim = World.Copy(m_aimTemplate, Vector3.Zero, Quaternion.Identity, Owner);
        OwnMaterial(m_aim.GetComponent<MeshRenderer>());
        m_landSpotPreview = CopyCell();

        ResetSpring();
        if (m_random)
        {
            m_aim.SetActive(false);
            m_landSpotPreview.Owner.SetActive(false);
        }
    }

    protected override void Enabled()
    {
        ResetSpring();
        if (m_random)
        {
            RandomGoTo();
        }
    }

    protected override void Started()
    {
        if (m_random)
        {
            RandomGoTo();
        }
    }

    private void RandomGoTo()
    {
        var here = Transform.Position;
        var target = here;
        float best = -1f;
        for (int i = 0; i < MaxRandomDraws; i++)
        {
            var p = Rng.InsideUnitSphere * (m_maxRandomDistance * 0.5f);
            var candidate = new Vector3(p.X, 0f, p.Z);
            float distance = Vector3.Distance(candidate, here);
            if (distance > best)
            {
                best = distance;
                target = candidate;
            }

            if (distance >= m_minRandomDistance)
            {
                break;
            }
        }

        var middle = (here + target) * 0.5f + new Vector3(0f, best * 0.5f, 0f);
        GoTo(target, middle, Quaternion.Identity, 1f, 0f);
    }

    private IEnumerator Swing(Vector3 target, float duration, float timeProgress)
    {
        m_goToPosition = target;
        m_swinging = true;
        float timer = timeProgress;
        var cells = m_cells!;
        int n = cells.Length;
        float h = duration * 0.5f;

        while (timer < duration)
        {
            timer += Clock.DeltaTime;
            for (int d = 0; d < n; d++)
            {
                int c = m_reversed ? n - 1 - d : d;
                float t0 = h * d / (n - 1);
                float s = Math.Clamp((timer - t0) / h, 0f, 1f);
                float e = (1f - MathF.Cos(MathF.PI * s)) / 2f;
                float lift = MathF.Sin(MathF.PI * s);

                var from = m_positions![c];
                var slot = target + new Vector3(0f, m_cellDistance * d, 0f);
                var p = from + (slot - from) * e;
                float arc = Vector3.Distance(from, target + new Vector3(0f, m_cellDistance * (d + 1), 0f)) * lift * 0.5f;
                cells[c].Transform.Position = new Vector3(p.X, p.Y + arc, p.Z);
            }

            for (int j = 0; j < n - 1; j++)
            {
                var t = cells[j].Transform;
                StandToward(t, cells[j + 1].Transform.Position - t.Position);
            }

            // The last cell has no next one: it stands toward the one before it, so it points the other way
            // along the stack from every other cell.
            var last = cells[n - 1].Transform;
            StandToward(last, cells[n - 2].Transform.Position - last.Position);

            yield return null;
        }

        m_swinging = false;
        m_swingRoutine = null;
        m_reversed = !m_reversed;
        if (m_random)
        {
            RandomGoTo();
        }
    }

    /// <summary>
    /// Turns the cell's up axis onto <paramref name="direction"/> by the smallest rotation, so that it keeps its
    /// facing about that axis. Looking at the neighbour with the world's up (and tipping the look over by 90°)
    /// gives the same up axis, but has no facing to offer a cell that stands upright: it snapped cells round
    /// the vertical by 90° as a walk started, and by 180° more when the neighbour above set off.
    /// </summary>
    private static void StandToward(Transform t, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var to = Vector3.Normalize(direction);
        var from = t.Up;
        float dot = Vector3.Dot(from, to);
        // Straight upside down has no smallest turn: roll over the forward axis, which keeps the facing.
        var turn = dot < -0.99999f
            ? Quaternion.CreateFromAxisAngle(t.Forward, MathF.PI)
            : Quaternion.Normalize(new Quaternion(Vector3.Cross(from, to), 1f + dot));
        t.Rotation = Quaternion.Normalize(turn * t.Rotation);
    }

    private SpringCell CopyCell()
    {
        var copy = World.Copy(m_singleCellTemplate!.Owner, Vector3.Zero, Quaternion.Identity, Owner);
        var cell = copy.GetComponent<SpringCell>()!;
        if (copy.ChildCount > 0)
        {
            OwnMaterial(copy.GetChild(0).GetComponent<MeshRenderer>());
        }

        return cell;
    }

    // Copies share their template's material; each cell and marker needs its own to carry its own colour.
    private static void OwnMaterial(MeshRenderer? renderer)
    {
        if (renderer?.SharedMaterial != null)
        {
            renderer.SharedMaterial = renderer.SharedMaterial.Clone();
        }
    }

    private static void SetMainColor(SceneObject cell, Color color)
    {
        var material = cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<MeshRenderer>()?.SharedMaterial : null;
        if (material != null)
        {
            material.Color = color;
        }
    }

    private void SetAimColor(Color color)
    {
        var material = m_aim!.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material != null)
        {
            material.SetColor("_BaseColor", color);
            material.Color = color;
        }

        var trail = m_aim.GetComponentInChildren<TrailRenderer>(true);
        if (trail != null)
        {
            trail.Color = color;
        }
    }
}
