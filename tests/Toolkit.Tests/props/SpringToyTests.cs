/*
 * Exercises a toy made of a stack of cells that walks by flipping its cells over one another to a
 * new spot. MakeToy builds a toy from templates, GoTo starts a walk and already takes its first
 * frame, and StepUntil then moves the world on to a chosen moment of that walk. The walk tests
 * compare cell positions, rotations and the Reversed flag at moments worked out from the flip
 * schedule. Other tests cover the aim, random walking, disabling in mid-walk, too few cells and
 * the rotation of a single cell.
 */
using System.Numerics;
using QuilloToolkit.Props;
using Stage;
using Xunit;

namespace Toolkit.Tests.Props;

public class SpringToyTests : HostedTest
{
    private const float Dt = 0.05f;
    private const float Spacing = 0.5f;
    private static readonly Color Bottom = new(1, 0, 0);
    private static readonly Color Top = new(0, 0, 1);

    public SpringToyTests()
    {
        // A fixed seed makes the random-mode tests draw the same points on each run.
        Rng.Seed(1234);
        World.Step(Dt);
    }

    [Fact]
    public void ResetStacksTheCellsWithTheGradientFromBottomToTop()
    {
        var toy = MakeToy(4);

        for (int k = 0; k < 4; k++)
        {
            Near(new Vector3(0, Spacing * k, 0), toy.Cells[k].Transform.Position);
        }

        Assert.Equal(Bottom, ColorOf(toy.Cells[0].Owner));
        // Four cells leave three gaps, so cell k takes the gradient at k / 3.
        Assert.Equal(Color.Lerp(Bottom, Top, 1f / 3), ColorOf(toy.Cells[1].Owner));
        Assert.Equal(Top, ColorOf(toy.Cells[3].Owner));
        Assert.False(toy.LandSpotPreview!.Owner.ActiveSelf);
        Assert.Equal(new Vector3(0.25f), toy.Aim!.Transform.LocalScale);
        // Reversed is true while cell 0 is at the bottom, and each finished walk toggles it.
        Assert.True(toy.Reversed);
    }

    [Fact]
    public void WalkFlipsTheTopCellFirstAndLandsTheStackUpsideDownAtTheTarget()
    {
        var toy = MakeToy(4);
        var target = new Vector3(3, 5, -2);

        // The target's height of 5 is dropped: the stack lands on the ground at Y 0.
        Assert.Equal(10f, toy.GoTo(target, Vector3.Zero, Quaternion.Identity, 1f, 0f));
        var ground = new Vector3(3, 0, -2);
        Assert.True(toy.Swinging);
        Assert.Equal(ground, toy.GoToPosition);
        // The toy's own transform jumps to the target at once, while the cells travel there during
        // the walk.
        Near(ground, toy.Transform.Position);
        Assert.True(toy.LandSpotPreview!.Owner.ActiveSelf);
        Near(ground, toy.LandSpotPreview.Transform.Position);
        // A second GoTo during a walk is refused with -1 and must not disturb the walk in
        // progress.
        Assert.Equal(-1f, toy.GoTo(Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1f, 0f));

        // Flips of the top cell (3), then 2, 1, 0 start at 0, 1/6, 1/3 and 1/2 s and last 0.5 s each.
        StepUntil(0.15f);
        // At 0.15 s cell 2 is still waiting for its start at 1/6 s, about 0.167.
        Assert.True(Moved(toy, 3) && Moved(toy, 2) == false, "Only the top cell may have set off.");
        StepUntil(0.45f);
        Assert.True(Moved(toy, 1) && !Moved(toy, 0));
        // Cell 2 is 0.45 - 0.167 = 0.283 s into its 0.5 s flip, just past the middle and so near
        // the top of its arc.
        Assert.True(toy.Cells[2].Transform.Position.Y > Spacing * 2, "A flipping cell rises above its start.");

        StepUntil(1.1f);
        Assert.False(toy.Swinging);
        Assert.False(toy.Reversed);
        // Landed upside down: cells 0 to 2 stand toward the next index, now beneath them; the last cell,
        // cell 3 at the bottom, stands toward cell 2, above it.
        for (int d = 0; d < 4; d++)
        {
            Near(ground + new Vector3(0, Spacing * d, 0), toy.Cells[3 - d].Transform.Position);
        }

        Assert.Equal(new[] { -1f, -1f, -1f, 1f }, toy.Cells.Select(c => MathF.Round(c.Transform.Up.Y, 3)));
    }

    [Fact]
    public void SecondWalkFlipsTheCellThatIsNowOnTop()
    {
        var toy = MakeToy(4);
        toy.GoTo(new Vector3(2, 0, 0), Vector3.Zero, Quaternion.Identity, 1f, 0f);
        StepUntil(1.1f);

        // This GoTo takes a frame that walkClock does not count, so the second walk's time is the
        // clock minus 1.05 s.
        toy.GoTo(new Vector3(2, 0, 3), Vector3.Zero, Quaternion.Identity, 1f, 0f);
        var before = toy.Cells.Select(c => c.Transform.Position).ToArray();
        // Clock 1.25 is 0.2 s into the second walk: cell 0, now on top, has set off, while cell 3
        // at the bottom waits until 0.5 s.
        StepUntil(1.25f);

        Assert.NotEqual(before[0], toy.Cells[0].Transform.Position);
        Assert.Equal(before[3], toy.Cells[3].Transform.Position);
        StepUntil(2.3f);
        Near(new Vector3(2, 0, 3), toy.Cells[0].Transform.Position);
        Near(new Vector3(2, Spacing * 3, 3), toy.Cells[3].Transform.Position);
        Assert.True(toy.Reversed);
    }

    [Fact]
    public void WalkStartedHalfWayHasTheFirstFlipLandedAndTheLastJustStarting()
    {
        var toy = MakeToy(4);
        var start = toy.Cells.Select(c => c.Transform.Position).ToArray();

        // Starting at 0.5 and taking one frame puts the walk at 0.55 s: cell 3 landed at 0.5,
        // cells 2 and 1 are in flight, and cell 0 is 0.05 s into its flip.
        toy.GoTo(new Vector3(0, 0, 4), Vector3.Zero, Quaternion.Identity, 1f, 0.5f);

        Near(new Vector3(0, 0, 4), toy.Cells[3].Transform.Position);
        for (int c = 1; c <= 2; c++)
        {
            var p = toy.Cells[c].Transform.Position;
            Assert.True(p.Z > 0.01f && p.Z < 3.99f, $"Cell {c} should be in mid-air, is at {p}.");
        }

        float s = Dt / 0.5f;
        // Cosine easing from 0 to 1: s = 0.05 / 0.5 = 0.1 gives e of about 0.0245, so cell 0 has
        // covered about 0.098 of the 4 units.
        float e = (1 - MathF.Cos(MathF.PI * s)) / 2;
        Assert.Equal(start[0].Z + 4 * e, toy.Cells[0].Transform.Position.Z, 4);
    }

    [Fact]
    public void MovingTheToyKeepsTheAimWhereItWas()
    {
        var toy = MakeToy(3);
        toy.SetAimPosition(new Vector3(1, 0.5f, 1));

        toy.GoTo(new Vector3(4, 0, 0), Vector3.Zero, Quaternion.Identity, 1f, 0f);

        // GoTo moves the toy's transform, so an aim that simply followed it would have shifted by
        // 4 along X.
        Near(new Vector3(1, 0.5f, 1), toy.AimPosition);
        Assert.Equal(Top, ColorOf(toy.LandSpotPreview!.Owner));
        var aimMaterial = toy.Aim!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(Bottom, aimMaterial.GetColor("_BaseColor"));
        Assert.Equal(Bottom, toy.Aim.GetComponent<TrailRenderer>()!.Color);
    }

    [Fact]
    public void DisablingMidWalkAndEnablingAgainStandsTheStackAtTheNewOrigin()
    {
        var toy = MakeToy(4);
        toy.GoTo(new Vector3(-3, 0, 2), Vector3.Zero, Quaternion.Identity, 1f, 0f);
        // At 0.4 s the cells are spread between both spots, so the later checks can only pass if
        // enabling rebuilds the stack.
        StepUntil(0.4f);

        toy.IsEnabled = false;
        World.Step(Dt);
        toy.IsEnabled = true;
        World.Step(Dt);

        Assert.False(toy.Swinging);
        Assert.True(toy.Reversed);
        for (int k = 0; k < 4; k++)
        {
            // The stack stands at the walk's target because GoTo had already moved the toy there
            // before it was disabled.
            Near(new Vector3(-3, Spacing * k, 2), toy.Cells[k].Transform.Position);
        }

        // Being accepted, with 10 and not -1, shows that the interrupted walk no longer blocks a
        // new one.
        Assert.Equal(10f, toy.GoTo(Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1f, 0f));
    }

    [Fact]
    public void RandomModeKeepsWalkingToPointsInTheDisc()
    {
        var toy = MakeToy(3, random: true, minDistance: 1f, maxDistance: 8f);
        Assert.False(toy.Aim!.ActiveSelf);

        var targets = new List<Vector3>();
        // Walks are detected by a change of GoToPosition, so the starting value must be noted
        // before the first step.
        var last = toy.GoToPosition;
        for (int i = 0; i < 100; i++)
        {
            World.Step(Dt);
            if (toy.GoToPosition != last)
            {
                targets.Add(toy.GoToPosition);
                last = toy.GoToPosition;
            }
        }

        Assert.True(targets.Count >= 3, $"Only {targets.Count} walks in 5 s.");
        // The maximum distance acts as the disc's diameter: 8 allows points up to 4 from the
        // centre.
        Assert.All(targets, t => Assert.True(t.Y == 0 && new Vector2(t.X, t.Z).Length() <= 4f));
        for (int i = 1; i < targets.Count; i++)
        {
            Assert.True(Vector3.Distance(targets[i - 1], targets[i]) >= 1f);
        }
    }

    [Fact]
    public void RandomModeWithNoPointFarEnoughStillWalksInsteadOfHanging()
    {
        // In a disc of diameter 2 no two points are 100 apart, so a search that insisted on the
        // minimum would not end.
        var toy = MakeToy(2, random: true, minDistance: 100f, maxDistance: 2f);

        World.Step(Dt);

        Assert.True(toy.Swinging);
        Assert.True(new Vector2(toy.GoToPosition.X, toy.GoToPosition.Z).Length() <= 1f);
    }

    [Fact]
    public void FewerThanTwoCellsIsReportedAndTheToyStaysStill()
    {
        using var expected = ExpectError("at least 2 cells");
        using var log = Log.Capture();

        var toy = MakeToy(1);

        Assert.Single(log.Errors);
        // No cells are built at all, and GoTo then answers -1 as it does during a walk.
        Assert.Empty(toy.Cells);
        Assert.Equal(-1f, toy.GoTo(Vector3.One, Vector3.Zero, Quaternion.Identity, 1f, 0f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void CellRotationTipsTheVisualOverThenTurnsItAboutTheVertical(float angle)
    {
        var cell = World.CreateObject("Cell").AddComponent<SpringCell>();
        cell.m_renderer = new SceneObject("Visual", cell.Owner).AddComponent<MeshRenderer>();
        // The cell itself is turned by 1 radian, so the checks on the local rotation would show it
        // if that turn leaked into the visual.
        cell.Owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        cell.SetLocalRotation(angle);

        var local = cell.m_renderer.Transform.LocalRotation;
        float a = angle * MathF.PI / 180f;
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, local));
        // For 90 degrees the visual's Y axis points along +X, for 0 along +Z, and for -30 along
        // (-0.5, 0, 0.866).
        Near(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), Vector3.Transform(Vector3.UnitY, local));
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(-2f, -2f)]
    public void CellsKeepTheirFacingAndNeverSnapRoundDuringAWalk(float x, float z)
    {
        var toy = MakeToy(4);
        var before = toy.Cells.Select(c => c.Transform.Rotation).ToArray();

        toy.GoTo(new Vector3(x, 0, z), Vector3.Zero, Quaternion.Identity, 1f, 0f);

        // The bottom cell stands under a cell that has not set off yet: it has not turned at all. The top
        // cell stands toward the one below it from the walk's first step: it turned over once, there.
        Assert.True(Angle(Quaternion.Identity, toy.Cells[0].Transform.Rotation) < 0.1f);
        Assert.True(Angle(before[3], toy.Cells[3].Transform.Rotation) > 150f);
        // Takes the turned pose as the new baseline, so that this single large turn does not count
        // towards the largest change per frame.
        before[3] = toy.Cells[3].Transform.Rotation;
        float largest = 0f;
        for (int walk = 0; walk < 2; walk++)
        {
            // The second walk goes back with the stack upside down.
            if (walk == 1)
            {
                toy.GoTo(Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1f, 0f);
            }

            do
            {
                for (int k = 0; k < 4; k++)
                {
                    // Comparing before stepping also covers the frame GoTo takes, including the
                    // passage from the first walk to the second.
                    largest = MathF.Max(largest, Angle(before[k], toy.Cells[k].Transform.Rotation));
                    before[k] = toy.Cells[k].Transform.Rotation;
                }

                World.Step(1f / 60f);
            }
            while (toy.Swinging);
        }

        // A flip turns a cell half over in half a second, a few degrees a frame; a snap is far more.
        Assert.True(largest < 30f, "a cell turned " + largest + " degrees in one frame");
    }

    /// <summary>
    /// Angle in degrees between two rotations. A quaternion and its negative are the same rotation,
    /// hence the Abs; the clamp keeps rounding just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    private static SpringToy MakeToy(int cells, bool random = false, float minDistance = 1f, float maxDistance = 6f)
    {
        var cellTemplate = new SceneObject("Cell");
        var cell = cellTemplate.AddComponent<SpringCell>();
        var visual = new SceneObject("Visual", cellTemplate);
        cell.m_renderer = visual.AddComponent<MeshRenderer>();
        cell.m_renderer.SharedMaterial = new Material("Coil");

        var aimTemplate = new SceneObject("Aim");
        aimTemplate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Aim");
        aimTemplate.AddComponent<TrailRenderer>();

        var obj = new SceneObject("Toy");
        var toy = obj.AddComponent<SpringToy>();
        toy.m_singleCellTemplate = cell;
        toy.m_aimTemplate = aimTemplate;
        toy.m_cellsCount = cells;
        toy.m_cellDistance = Spacing;
        toy.m_colorGradient = Gradient.Of(Bottom, Top);
        toy.m_random = random;
        toy.m_minRandomDistance = minDistance;
        toy.m_maxRandomDistance = maxDistance;
        // Added only after its fields are set, because joining the scene builds the stack from
        // them; callers read Cells straight away.
        World.ActiveScene.Add(obj);
        return toy;
    }

    /// <summary>
    /// Reads the colour from the first child, since the templates keep the renderer on a child
    /// visual and not on the cell.
    /// </summary>
    private static Color ColorOf(SceneObject cell) => cell.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    /// <summary>
    /// Looks at X alone, so it suits only walks towards +X by a stack that started at X 0.
    /// </summary>
    private static bool Moved(SpringToy toy, int cell)
    {
        var p = toy.Cells[cell].Transform.Position;
        return p.X > 0.001f;
    }

    // Steps until the walk clock (started on the GoTo call with one frame already taken) reaches the given time.
    private void StepUntil(float walkTime)
    {
        // The small margin keeps rounding in the summed clock from dropping the last frame: from
        // 0.05, a time of 0.15 takes exactly two steps.
        while (walkClock + Dt <= walkTime + 1e-4f)
        {
            World.Step(Dt);
            walkClock += Dt;
        }
    }

    private float walkClock = Dt;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
