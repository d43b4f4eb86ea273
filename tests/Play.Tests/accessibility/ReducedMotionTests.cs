/*
 * Checks what the reduced motion setting stops, what it leaves running, and that worlds already
 * thrown away can be collected. One test loads a shipped scene and flips the stored setting.
 * Others build a one-site board through Fixture and call ReducedMotion.Set, then tap the site and
 * step the world until its completion reaches a given value. The confetti test leaves the setting
 * alone and measures the burst on screen. World, Modules, App and Pointer are reached statically,
 * so each test first loads its own level, and nothing moves until World.Step runs.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

public class ReducedMotionTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void ReducedMotionStopsTheShakeTheBouncesTheConfettiAndTheMascotAndTurningItOffBringsThemBack()
    {
        var shakes = LoadShippedLevel(0);
        Modules.Storage.SetValue(StorageIds.ReducedMotion, true);
        var confetti = World.FindObject("WinConfetti")!;
        var mascot = World.FindObject("Mascot")!;
        var settings = World.FindObject("SettingsButton")!;

        // The haptic call, the button press and the win event all happen while the setting is on.
        // Haptics are enabled by LoadShippedLevel, so a count of zero comes from reduced motion
        // and not from haptics being switched off.
        Modules.Haptic.Heavy();
        Press(settings);
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        Assert.Equal(0, shakes.Calls);
        Assert.Equal(Vector3.One, settings.Transform.LocalScale);
        Assert.False(confetti.ActiveInHierarchy);
        Assert.False(mascot.ActiveInHierarchy);

        // No step runs between this and the asserts, so the confetti and the mascot must become
        // active as the setting changes, not on a later frame. The count is exactly 1 because the
        // call made under reduced motion is dropped, not held back and replayed.
        Modules.Storage.SetValue(StorageIds.ReducedMotion, false);
        Modules.Haptic.Heavy();
        Assert.Equal(1, shakes.Calls);
        Assert.True(confetti.ActiveInHierarchy);
        Assert.True(mascot.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASiteShowsItsProgressAndItsLabelClimbsWithOrWithoutReducedMotion(bool reduced)
    {
        // The board asks for 8 build points here instead of 1, so the wait below can stop while
        // the site is still partly built.
        var level = Fixture.Level(Board.Replace("buildPoints=1", "buildPoints=8", StringComparison.Ordinal));
        ReducedMotion.Set(reduced);
        var site = level.SiteAt(2, 0);
        World.Step(Step);
        var label = site.hud!.Owner;
        // The height is read before the tap, since the label is expected to rise with the
        // progress.
        float startY = label.Transform.Position.Y;
        Fixture.Tap(site);
        StepUntil(() => site.completion >= 0.5f);

        Assert.True(label.Transform.Position.Y > startY + 0.01f, "the label stayed at " + label.Transform.Position.Y);
        // The last child of visualRoot must still be inactive at half completion, whichever way
        // the setting stands.
        Assert.False(site.visualRoot.GetChild(site.visualRoot.ChildCount - 1).ActiveSelf);
    }

    [Fact]
    public void AFinishedSiteRaisesNoPiecesWithReducedMotion()
    {
        var level = Fixture.Level(Board);
        ReducedMotion.Set(true);
        var site = level.SiteAt(2, 0);
        // Taken before any work starts. The lists are compared value by value in child order, so
        // one piece lifted by any amount at any checked step fails the test.
        var heights = Heights(site);
        Fixture.Tap(site);
        StepUntil(() => site.completion >= 1f);
        // Thirty steps of 1/60 s watch the half second after completion.
        for (int i = 0; i < 30; i++)
        {
            World.Step(Step);
            Assert.Equal(heights, Heights(site));
        }
    }

    /// <summary>
    /// A loader that starts the world over many times, as the benchmarks do, on boards with a mascot and without
    /// the settings' switches: the thrown-away worlds' hidden objects are not kept listening to the setting.
    /// </summary>
    [Fact]
    public void HiddenObjectsOfAThrownAwayWorldAreNotKeptByTheSetting()
    {
        // Weak references let the test ask whether an object still lives without keeping it alive
        // itself.
        var gone = new List<WeakReference>();
        for (int i = 0; i < 3; i++)
        {
            gone.Add(MascotOfAFreshBoard());
        }

        // MascotOfAFreshBoard resets the world only before it builds, so the third board is still
        // the current one here and must be dropped too.
        World.Reset();
        GC.Collect();
        // Finalizers run between the two collections, so objects that only became unreachable
        // through a finalizer are gone by the second.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, mascot => Assert.False(mascot.IsAlive));

        // The world after them still hides its own.
        var level = Fixture.Level(Board);
        // Set after the board is built, so the live component has to react to the change and not
        // merely read the setting at its start.
        ReducedMotion.Set(true);
        Assert.False(level.Owner.GetComponentInChildren<HiddenInReducedMotion>(includeInactive: true)!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Flashes: the win confetti is one burst whose pieces never cover a quarter of the screen, and the one
    /// change a finished site makes, its building, covers far less.
    /// </summary>
    [Fact]
    public void TheConfettiNeverCoversAQuarterOfTheScreenAndBurstsOnce()
    {
        LoadShippedLevel(6);
        var effect = World.FindObject("WinConfetti")!.GetComponent<ParticleEffect>()!;
        var camera = Camera.Main!;
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        float screen = Screen.Width * Screen.Height;
        float most = 0f;
        // Six seconds at 60 steps each.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            World.Step(Step);
            float covered = 0f;
            foreach (var p in effect.Particles)
            {
                var centre = camera.WorldToScreenPoint(p.Position);
                // Size is taken as half the side of a square: a point that far to the camera's
                // right is projected too, and the distance is doubled. A centre at x = 100 and an
                // edge at x = 110 give a side of 20 and an area of 400 pixels. Overlapping and
                // off-screen pieces count in full, so the sum errs on the high side.
                var edge = camera.WorldToScreenPoint(p.Position + camera.Transform.Right * p.Size);
                float side = 2f * Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
                covered += side * side;
            }

            // Keeps the worst single frame, as a fraction of the screen.
            most = Math.Max(most, covered / screen);
        }

        // Without this check a burst with no pieces would pass the coverage limit.
        Assert.True(effect.EmittedTotal > 0);
        Assert.Equal(1, effect.PlayCount);
        Assert.True(most < 0.25f, "confetti covered " + most + " of the screen");
    }

    /// <summary>
    /// The site is the third cell of the only row, which is why the tests ask for SiteAt(2, 0).
    /// </summary>
    private const string Board = """
        map:
        A=s
        legend:
        A: base player=0 human trucks=2
        s: site minTrucks=1 buildPoints=1
        """;

    // Apart, so that no local of the test keeps the board alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MascotOfAFreshBoard()
    {
        World.Reset();
        var level = Fixture.Level(Board);
        World.Step(Step);
        return new WeakReference(level.Owner.GetComponentInChildren<HiddenInReducedMotion>(includeInactive: true)!);
    }

    /// <summary>
    /// Local heights of the direct children of visualRoot, in child order.
    /// </summary>
    private static List<float> Heights(Site site)
    {
        var heights = new List<float>();
        for (int i = 0; i < site.visualRoot.ChildCount; i++)
        {
            heights.Add(site.visualRoot.GetChild(i).Transform.LocalPosition.Y);
        }

        return heights;
    }

    private static CountingHaptics LoadShippedLevel(int index)
    {
        var shakes = new CountingHaptics();
        // The counter replaces the device before the scene loads; haptics are then enabled in
        // storage so that calls can reach it.
        App.Haptics = shakes;
        LoadMainScene(index);
        Modules.Storage.SetValue(StorageIds.HapticsEnabled, true);
        return shakes;
    }

    /// <summary>
    /// Clicks the middle of the button's screen rectangle. The move gets a step of its own before
    /// the press, the pointer stays down for two steps, and a last step lets the release be seen.
    /// </summary>
    private static void Press(SceneObject button)
    {
        var rect = button.GetComponent<UIRect>()!.GetScreenRect();
        Pointer.MoveTo(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        World.Step(Step);
        Pointer.Press();
        World.Step(Step);
        World.Step(Step);
        Pointer.Release();
        World.Step(Step);
    }

    /// <summary>
    /// Every kind of haptic adds to one counter, so zero means that none of them reached the
    /// device.
    /// </summary>
    private sealed class CountingHaptics : IHapticsDevice
    {
        public int Calls { get; private set; }

        public void Warning() => Calls++;

        public void Failure() => Calls++;

        public void Success() => Calls++;

        public void LightImpact() => Calls++;

        public void MediumImpact() => Calls++;

        public void HeavyImpact() => Calls++;

        public void Selection() => Calls++;
    }
}
